using QuadShot.Gameplay.Gate;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// Names of the sprites the game uses. The desktop host draws each name from its atlas, made by code at start;
/// a name it does not know is drawn as a plain tinted square.
/// </summary>
public static class SpriteNames
{
    /// <summary>Colour sprite of slot digit d (index = digit): each colour also has its own symbol.</summary>
    public static readonly string[] Colour = { "colour0", "colour1", "colour2", "colour3" };

    /// <summary>Projectile of slot digit d.</summary>
    public static readonly string[] Projectile = { "shot0", "shot1", "shot2", "shot3" };

    public const string Virus = "virus";
    public const string TargetBase = "target";
    public const string Panel = "panel";
    public const string ButtonFace = "button";
    public const string Marker = "marker";
    public const string Hand = "hand";
    public const string Spark = "spark";
    public const string White = "white";
    public const string Ring = "ring";
    public const string Star = "star";
}

/// <summary>Names of the sounds the game uses; the desktop host synthesizes each at start.</summary>
public static class SoundNames
{
    public static readonly string[] Shot = { "shot0", "shot1", "shot2", "shot3" };
    public const string Explosion = "explosion";
    public const string Failure = "failure";
    public const string Button = "button";
    public const string Close = "close";
    public const string Music = "music";
    public const string Win = "win";
}
