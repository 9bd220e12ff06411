using System.Diagnostics.CodeAnalysis;

// The game's design fixes these names: scenes, animation events and buttons call them by name, and the level,
// menu and tutorial code is read beside the design under them. Every other name follows the naming rules.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:QuadShot.Game.Gate.hand", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Game.Gate.hand.handGo(System.Int32)", Justification = "Animation event, called by name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:QuadShot.Game.Menu.loading", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Menu.loading.i", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:QuadShot.Game.Menu.tack", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Game.Menu.StartMenu.sound", Justification = "Button and slider binding, called by name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Game.Menu.StartMenu.sound(System.Single)", Justification = "Slider binding, called by name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:QuadShot.Game.Run.Corona.requireRate~System.Collections.Generic.IEnumerator{QuadShot.Platform.Engine.Wait}", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Gun.v2", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Gun.v2C", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Gun.N", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Rush.i0", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Rush.St", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Rush.Gm", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Rush.Pa", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Rush.Au", Justification = "Design name.")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:QuadShot.Game.Targets.Rush.n", Justification = "Design name.")]
