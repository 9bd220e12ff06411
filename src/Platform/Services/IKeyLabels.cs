namespace QuadShot.Platform.Services;

/// <summary>
/// What the player presses for each of the game's inputs, named as the host's keyboard names it ("J", "KP7"), read
/// from the settings that bind them. The host knows its keys; the game only shows the labels.
/// </summary>
public interface IKeyLabels
{
    string LabelOf(IReadOnlyDictionary<string, string> settings, int input);
}

/// <summary>A host without keys: no input has a label.</summary>
public sealed class NoKeyLabels : IKeyLabels
{
    public static readonly NoKeyLabels Instance = new();

    public string LabelOf(IReadOnlyDictionary<string, string> settings, int input) => "";
}
