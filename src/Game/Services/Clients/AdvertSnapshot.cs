using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>An interstitial's state at the start of a recorded attempt.</summary>
public sealed record AdvertSnapshot(string State, float Wait, bool CardVisible, int CardShownFrames);
