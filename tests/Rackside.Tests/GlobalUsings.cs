// The engine's subsystems, so a file names only the core namespace it uses.
global using Rackside.Engine.Animation;
global using Rackside.Engine.Audio;
global using Rackside.Engine.Automation;
global using Rackside.Engine.Hosting;
global using Rackside.Engine.Input;
global using Rackside.Engine.Navigation;
global using Rackside.Engine.Physics;
global using Rackside.Engine.Rendering;
global using Rackside.Engine.Serialization;
global using Rackside.Engine.Storage;
global using Rackside.Engine.UI;
