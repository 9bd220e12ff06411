

namespace QuadShot.Platform.Engine;

/// <summary>Where the engine called game code that threw.</summary>
public enum FaultSite
{
    Start,
    Update,
    OnEnable,
    OnTriggerEnter,
    OnTriggerExit,
    OnAnimationEvent,
    Routine,
    OnPress,
    OnRelease,
    OnClick,
    OnValueChanged,
    WorldStep,
    SceneBuild,
}
