using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// Instanced drawing from one per-frame buffer of model matrices. Raylib's own instanced call makes and deletes
/// a buffer for every draw, which a software GL answers by finishing all queued work each time; here every
/// frame's matrices go up in one upload into a small ring of buffers, and draws only point into it.
/// </summary>
internal static unsafe partial class InstanceDraw
{
    private const int RingSize = 3;
    private static readonly uint[] Vbos = new uint[RingSize];
    private static readonly int[] Capacity = new int[RingSize];
    private static readonly uint[] LightVbos = new uint[RingSize];
    private static readonly int[] LightCapacity = new int[RingSize];
    private static int _ring;
    private static uint _current, _currentLight;

    [LibraryImport("raylib")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void rlSetVertexAttributeDivisor(uint index, int divisor);

    [LibraryImport("raylib")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void rlDrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    [LibraryImport("raylib")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void rlDrawVertexArrayInstanced(int offset, int count, int instances);

    /// <summary>Uploads this frame's matrices (Raylib layout) into the next buffer of the ring.</summary>
    public static void Upload(Matrix4x4[] data, int count)
    {
        _ring = (_ring + 1) % RingSize;
        fixed (Matrix4x4* p = data) _current = Fill(Vbos, Capacity, p, count * sizeof(Matrix4x4));
    }

    /// <summary>Uploads the per-instance lamp light (two vectors an instance), after <see cref="Upload"/> of the same frame.</summary>
    public static void UploadLight(Vector4[] data, int count)
    {
        fixed (Vector4* p = data) _currentLight = Fill(LightVbos, LightCapacity, p, count * 2 * sizeof(Vector4));
    }

    private static uint Fill(uint[] vbos, int[] capacity, void* data, int used)
    {
        int bytes = Math.Max(1, used);
        if (vbos[_ring] == 0 || capacity[_ring] < bytes)
        {
            if (vbos[_ring] != 0) Rlgl.UnloadVertexBuffer(vbos[_ring]);
            int cap = Math.Max(bytes, Math.Max(64 * 1024, capacity[_ring] * 2));
            // Allocate the full capacity, then fill the used part.
            var zero = (byte*)NativeMemory.AllocZeroed((nuint)cap);
            vbos[_ring] = Rlgl.LoadVertexBuffer(zero, cap, true);
            NativeMemory.Free(zero);
            capacity[_ring] = cap;
        }
        if (used > 0) Rlgl.UpdateVertexBuffer(vbos[_ring], data, used, 0);
        return vbos[_ring];
    }

    /// <summary>Draws count instances of a mesh whose matrices start at index first of the uploaded buffer.</summary>
    public static void Draw(in Mesh mesh, int instanceLocation, int first, int count, bool lampPerInstance = false)
    {
        if (count <= 0 || mesh.VaoId == 0) return;
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (instanceLocation >= 0)
        {
            Rlgl.EnableVertexBuffer(_current);
            for (uint i = 0; i < 4; i++)
            {
                uint loc = (uint)instanceLocation + i;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, 0x1406, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * 16);
                rlSetVertexAttributeDivisor(loc, 1);
            }
        }
        if (lampPerInstance)
        {
            Rlgl.EnableVertexBuffer(_currentLight);
            for (uint i = 0; i < 2; i++)
            {
                uint loc = Shaders.InstanceLampLocation + i;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, 0x1406, false, 2 * sizeof(Vector4), first * 2 * sizeof(Vector4) + (int)i * 16);
                rlSetVertexAttributeDivisor(loc, 1);
            }
        }
        if (mesh.Indices != null) rlDrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else rlDrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
    }

    public static void Unload()
    {
        for (int i = 0; i < RingSize; i++)
        {
            if (Vbos[i] != 0) Rlgl.UnloadVertexBuffer(Vbos[i]);
            if (LightVbos[i] != 0) Rlgl.UnloadVertexBuffer(LightVbos[i]);
            Vbos[i] = 0;
            Capacity[i] = 0;
            LightVbos[i] = 0;
            LightCapacity[i] = 0;
        }
    }
}
