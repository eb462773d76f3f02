// The engine's subsystems, so a file names only the core namespace it uses.
global using Rackside.Engine.Storage;
