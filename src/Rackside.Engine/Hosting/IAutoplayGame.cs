namespace Rackside.Engine.Hosting;

/// <summary>
/// A game that can play itself: a host asks it for a bot that drives the loaded world through the automation
/// driver (in a window), or for a session that plays whole days headless and checks the game's own rules.
/// </summary>
public interface IAutoplayGame
{
    IPlayerBot CreateBot(GameHost host);

    IAutoplaySession CreateSession(GameHost host);
}

/// <summary>A bot that sets a person's inputs before each frame.</summary>
public interface IPlayerBot
{
    /// <summary>What it is doing, in a player's words.</summary>
    string Activity { get; }

    void Tick(float dt);

    /// <summary>Lets go of every input so a person can take over.</summary>
    void Release();
}

/// <summary>Whole days played headless at fixed frames.</summary>
public interface IAutoplaySession
{
    /// <summary>Called with each closed day's line.</summary>
    Action<string>? DayLine { get; set; }

    /// <summary>Plays until that many days have closed or a rule breaks; true when every rule held.</summary>
    bool Play(int days);

    IReadOnlyList<string> Failures { get; }

    long Frames { get; }

    double GameSeconds { get; }

    /// <summary>
    /// The run's last line, given the real time it took and the bytes it allocated; with the real time at which each
    /// day closed (seconds since the start) it also gives the first day's speed and the later days'.
    /// </summary>
    string Summary(double realSeconds, long allocatedBytes, IReadOnlyList<double>? dayClosedAt = null);
}
