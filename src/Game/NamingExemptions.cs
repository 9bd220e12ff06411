using System.Diagnostics.CodeAnalysis;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.UI;

// The game's design fixes these names: scenes, animation events and buttons call them by name, and the level,
// menu and tutorial code is read beside the design under them. Every other name follows the naming rules.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:QuadShot.Gameplay.Gate.hand", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Gameplay.Gate.hand.handGo(System.Int32)", Justification = "Animation event, called by name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:QuadShot.Gameplay.Menu.loading", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Menu.loading.i", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:QuadShot.Gameplay.Menu.tack", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Gameplay.Menu.StartMenu.sound", Justification = "Button and slider binding, called by name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Gameplay.Menu.StartMenu.sound(System.Single)", Justification = "Slider binding, called by name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Gameplay.Run.Corona.requireRate~System.Collections.Generic.IEnumerator{QuadShot.Platform.Engine.Wait}", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Gun.v2", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Gun.v2C", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Gun.N", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Rush.i0", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Rush.St", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Rush.Gm", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Rush.Pa", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Rush.Au", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Gameplay.Targets.Rush.n", Justification = "Design name.")]
