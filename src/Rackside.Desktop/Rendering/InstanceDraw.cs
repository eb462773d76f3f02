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
    private static int _ring;
    private static uint _current;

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
        int bytes = Math.Max(1, count) * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = data)
        {
            if (Vbos[_ring] == 0 || Capacity[_ring] < bytes)
            {
                if (Vbos[_ring] != 0) Rlgl.UnloadVertexBuffer(Vbos[_ring]);
                int cap = Math.Max(bytes, Math.Max(64 * 1024, Capacity[_ring] * 2));
                // Allocate the full capacity, then fill the used part.
                var zero = (byte*)NativeMemory.AllocZeroed((nuint)cap);
                Vbos[_ring] = Rlgl.LoadVertexBuffer(zero, cap, true);
                NativeMemory.Free(zero);
                Capacity[_ring] = cap;
            }
            if (count > 0) Rlgl.UpdateVertexBuffer(Vbos[_ring], p, count * sizeof(Matrix4x4), 0);
        }
        _current = Vbos[_ring];
    }

    /// <summary>Draws count instances of a mesh whose matrices start at index first of the uploaded buffer.</summary>
    public static void Draw(in Mesh mesh, int instanceLocation, int first, int count)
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
        if (mesh.Indices != null) rlDrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else rlDrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
    }

    public static void Unload()
    {
        for (int i = 0; i < RingSize; i++)
        {
            if (Vbos[i] != 0) Rlgl.UnloadVertexBuffer(Vbos[i]);
            Vbos[i] = 0;
            Capacity[i] = 0;
        }
    }
}
