/*
 * Steps the game in a plain loop until the frame limit, a quit request or SaveGuard ends it, then
 * saves the preferences and returns an exit code that reflects whether that worked.
 */
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>The same game loop without a window: fixed 1/60 s frames, for a number of frames or until the game quits.</summary>
public static class HeadlessRunner
{
    public static int Run(DesktopOptions options, GameEntry entry)
    {
        using var host = GameHost.Start(entry.Options(DataPaths.Resolve(options.DataFolder), options.Seed, headless: true, writeLogFile: true));
        bool quit = false;
        // Set before the scene loads, so a quit requested during loading ends the run with zero
        // frames.
        Application.QuitRequested = () => quit = true;
        host.Runtime.LoadSceneNow(entry.ChooseScene(options.Scene));
        if (options.Scenario is { } scenario && !entry.StartScenario(scenario, host)) return 2;
        int limit = options.Frames ?? int.MaxValue;
        int frames = 0;
        while (!quit && !SaveGuard.StopRequested && frames < limit)
        {
            host.Step();
            frames++;
        }
        // Comes before the save, so preferences changed while quitting are still written.
        host.NotifyQuitting();
        bool saved = PlayerPrefs.Save();
        Log.Info("Headless run ended after " + frames + " frames (" + (frames / 60f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s of game time)");
        return SaveGuard.ExitCode(saved);
    }
}
