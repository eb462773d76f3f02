/*
 * Picks the data folder's path by taking the first source that is set, and falls back to the
 * platform's usual place through DefaultFolder. It only computes the path and does not create the
 * folder.
 */
namespace Rackside.Engine.Hosting;

/// <summary>Where the player's data lives: --data DIR, else RACKSIDE_DATA, else the per-user data folder.</summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "RACKSIDE_DATA";

    public static string Resolve(string? commandLineDir)
    {
        // A blank value counts as not given. A relative path is resolved against the current
        // directory.
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return DefaultFolder();
    }

    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is ignored, so the result does not depend on where the game
            // was started.
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Rackside");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "Rackside");
        }
        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", "Rackside");
        }
        // Reached on Windows and any other platform not matched above.
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Rackside");
    }
}
