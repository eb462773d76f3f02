using System.Numerics;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// Folded clothes lie in stacks of identical blocks, a few millimetres apart. Far away the gaps are less than a pixel,
/// so a stack of far copies of one box is written as one box as tall as the stack: a table of folded shirts then costs
/// one block per pile instead of one per shirt. Copies only join when they have the same turn and scale, stand on one
/// another along their own up axis, and leave gaps no bigger than <see cref="MaxGap"/> of their height.
/// Allocation-free once its scratch arrays have grown to the largest batch.
/// </summary>
internal sealed class FarStacks
{
    /// <summary>The largest gap between two blocks of a stack, as a share of one block's height.</summary>
    public const float MaxGap = 0.15f;

    private Key[] _keys = new Key[64];
    private int[] _sorted = new int[64];
    private int[] _runOf = new int[64];
    private int[] _runFirst = new int[64];
    private int[] _runCount = new int[64];
    private float[] _runSpan = new float[64];
    private Vector4[] _runLight = new Vector4[128];
    private bool[] _emitted = new bool[64];

    /// <summary>
    /// True when every vertex sits on a corner of the mesh's bounds: a block, which stays a block when stretched.
    /// </summary>
    public static bool IsBlock(EMesh mesh)
    {
        var v = mesh.vertices;
        if (v.Length == 0 || v.Length > 24) return false;
        var min = mesh.boundsMin;
        var max = mesh.boundsMax;
        if (max.Y - min.Y <= 1e-5f) return false;
        foreach (var p in v)
        {
            if (!OnEdge(p.X, min.X, max.X) || !OnEdge(p.Y, min.Y, max.Y) || !OnEdge(p.Z, min.Z, max.Z)) return false;
        }
        return true;

        static bool OnEdge(float x, float lo, float hi) => MathF.Abs(x - lo) <= 1e-5f || MathF.Abs(x - hi) <= 1e-5f;
    }

    /// <summary>
    /// Writes the copies of <paramref name="mesh"/> (Raylib-frame world matrices, two light vectors each) with each
    /// stack joined into one stretched copy, in the order the copies came (a stack where its first block came), and
    /// returns how many copies were written. Anything but a block is written as it came.
    /// </summary>
    public int Collapse(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Vector4> light, Span<Matrix4x4> outWorlds, Span<Vector4> outLight)
    {
        int n = worlds.Length;
        if (n < 2 || !IsBlock(mesh))
        {
            worlds.CopyTo(outWorlds);
            light.Slice(0, n * 2).CopyTo(outLight);
            return n;
        }
        Reserve(n);
        float bottom = mesh.boundsMin.Y, height = mesh.boundsMax.Y - mesh.boundsMin.Y;
        for (int i = 0; i < n; i++)
        {
            _keys[i] = Key.Of(worlds[i]);
            _sorted[i] = i;
        }
        Array.Sort(_keys, _sorted, 0, n);

        // Runs: neighbours in the sorted order on the same column, each resting on the one below.
        int runs = 0;
        for (int s = 0; s < n; s++)
        {
            int i = _sorted[s];
            if (s > 0 && _keys[s].SameColumn(_keys[s - 1]))
            {
                float step = (_keys[s].Along - _keys[s - 1].Along) / _keys[s].UpLength;
                int r = runs - 1;
                if (step >= height * 0.99f && step <= height * (1f + MaxGap))
                {
                    _runOf[i] = r;
                    _runCount[r]++;
                    _runSpan[r] += step;
                    _runLight[r * 2] += light[i * 2];
                    _runLight[r * 2 + 1] += light[i * 2 + 1];
                    continue;
                }
            }
            _runOf[i] = runs;
            _runFirst[runs] = i;
            _runCount[runs] = 1;
            _runSpan[runs] = 0f;
            _runLight[runs * 2] = light[i * 2];
            _runLight[runs * 2 + 1] = light[i * 2 + 1];
            _emitted[runs] = false;
            runs++;
        }

        int o = 0;
        for (int i = 0; i < n; i++)
        {
            int r = _runOf[i];
            if (_emitted[r]) continue;
            _emitted[r] = true;
            int first = _runFirst[r];
            int count = _runCount[r];
            if (count == 1)
            {
                outWorlds[o] = worlds[first];
                outLight[o * 2] = light[first * 2];
                outLight[o * 2 + 1] = light[first * 2 + 1];
                o++;
                continue;
            }
            // The bottom block stretched about its base to the top of the highest one.
            float k = (_runSpan[r] + height) / height;
            var stretch = Matrix4x4.CreateTranslation(0f, -bottom, 0f) * Matrix4x4.CreateScale(1f, k, 1f) * Matrix4x4.CreateTranslation(0f, bottom, 0f);
            outWorlds[o] = stretch * worlds[first];
            // One light for the pile: the mean of its blocks'.
            outLight[o * 2] = _runLight[r * 2] / count;
            outLight[o * 2 + 1] = _runLight[r * 2 + 1] / count;
            o++;
        }
        return o;
    }

    /// <summary>Room for this many copies (the scene's longest rail), so no frame grows the tables.</summary>
    public void Reserve(int n)
    {
        if (_keys.Length >= n) return;
        int size = MergedMesh.Capacity(n);
        _keys = new Key[size];
        _sorted = new int[size];
        _runOf = new int[size];
        _runFirst = new int[size];
        _runCount = new int[size];
        _runSpan = new float[size];
        _runLight = new Vector4[size * 2];
        _emitted = new bool[size];
    }

    /// <summary>A copy's turn and scale and the column it stands in (to the millimetre), then its height up that column.</summary>
    private readonly struct Key : IComparable<Key>
    {
        private readonly Quantized _q;
        public readonly float Along;
        public readonly float UpLength;

        private Key(in Quantized q, float along, float upLength)
        {
            _q = q;
            Along = along;
            UpLength = upLength;
        }

        public static Key Of(in Matrix4x4 m)
        {
            var up = new Vector3(m.M21, m.M22, m.M23);
            float len = up.Length();
            var unit = len > 1e-8f ? up / len : Vector3.UnitY;
            var at = new Vector3(m.M41, m.M42, m.M43);
            float along = Vector3.Dot(at, unit);
            var column = at - unit * along;
            var q = default(Quantized);
            // The turn and scale to a ten-thousandth, the column to the millimetre.
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++) q[r * 3 + c] = (int)MathF.Round(m[r, c] * 1e4f);
                q[9 + r] = (int)MathF.Round(column[r] * 1e3f);
            }
            return new Key(q, along, MathF.Max(len, 1e-8f));
        }

        public bool SameColumn(in Key o) => Compare(_q, o._q) == 0;

        public int CompareTo(Key o)
        {
            int c = Compare(_q, o._q);
            return c != 0 ? c : Along.CompareTo(o.Along);
        }

        private static int Compare(in Quantized a, in Quantized b)
        {
            for (int i = 0; i < Quantized.Length; i++)
            {
                int c = a[i].CompareTo(b[i]);
                if (c != 0) return c;
            }
            return 0;
        }
    }

    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct Quantized
    {
        public const int Length = 12;
        private int _first;
    }
}
