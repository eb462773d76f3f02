using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Determinism;

/// <summary>The same seed and the same inputs give the same world, frame for frame.</summary>
[Collection(WorldCollection.Name)]
public class DeterminismTests
{
    /// <summary>Plays 20 seconds of a new game with the same scripted inputs and hashes the world at the end.</summary>
    private static string PlayAndHash(int seed)
    {
        using var host = RacksideGame.StartHeadless("", seed, "Gameplay");
        for (int frame = 0; frame < 1200; frame++)
        {
            // Walk forward for a second, turn a little, then walk diagonally: enough to move bodies and the player.
            var move = frame < 60 ? new System.Numerics.Vector2(0, 1) : frame < 240 ? new System.Numerics.Vector2(0.5f, 0.5f) : default;
            TouchControls.SetAxis("Joystick", move);
            if (frame is > 60 and < 120) TouchControls.SetAxis("Touchpad", new System.Numerics.Vector2(0.3f, 0f));
            host.Step();
        }
        var sb = new StringBuilder();
        foreach (var scene in Runtime.Current.Scenes.Loaded)
        {
            foreach (var root in scene.Roots) Append(root.transform, sb);
        }
        sb.Append(DB.Cash.ToString("R", CultureInfo.InvariantCulture)).Append(DB.Energy).Append(Rng.NextUInt());
        if (System.Environment.GetEnvironmentVariable("RACKSIDE_DUMP_WORLD") is { Length: > 0 } dump) File.WriteAllText(dump + "." + (_runs++), sb.ToString().Replace(";", ";\n"));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    private static int _runs;

    private static void Append(Transform t, StringBuilder sb)
    {
        var p = t.position;
        sb.Append(t.gameObject.name).Append(t.gameObject.activeInHierarchy ? '+' : '-')
            .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        for (int i = 0; i < t.childCount; i++) Append(t.GetChild(i), sb);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_in_the_same_world()
    {
        Assert.Equal(PlayAndHash(11), PlayAndHash(11));
    }
}
