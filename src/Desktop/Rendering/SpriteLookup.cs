using QuadShot.Desktop.Art;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Finds a sprite's atlas region once and keeps it on the sprite; an unknown name draws as a tinted square. An image
/// with no sprite is a plain rectangle; a world sprite renderer with none draws nothing.
/// </summary>
internal sealed class SpriteLookup
{
    private readonly Atlas _atlas;
    private readonly ILog _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly int _white;

    public SpriteLookup(Atlas atlas, ILog log)
    {
        _atlas = atlas;
        _log = log;
        _white = atlas.SlotOf(QuadShot.Gameplay.Content.SpriteNames.White);
    }

    public int White => _white;

    public int Slot(Sprite? sprite)
    {
        if (sprite == null)
        {
            return _white;
        }

        if (sprite.RendererSlot >= 0)
        {
            return sprite.RendererSlot;
        }

        int slot = _atlas.SlotOf(sprite.Name);
        if (slot < 0)
        {
            slot = _white;
            if (_reported.Add(sprite.Name))
            {
                _log.Error($"sprite '{sprite.Name}' is not in the atlas; it is drawn as a plain square");
            }
        }

        sprite.RendererSlot = slot;
        return slot;
    }
}
