// Namespaces follow folders; every file of this assembly sees the namespaces it builds on.
global using QuadShot.Platform.Animations;
global using QuadShot.Platform.Audio;
global using QuadShot.Platform.Engine;
global using QuadShot.Platform.Hosting;
global using QuadShot.Platform.Input;
global using QuadShot.Platform.Physics;
global using QuadShot.Platform.Rendering;
global using QuadShot.Platform.Services;
global using QuadShot.Platform.Trace;
global using QuadShot.Platform.UI;
