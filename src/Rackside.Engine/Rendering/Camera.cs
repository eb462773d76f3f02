using System.Numerics;

namespace Rackside.Engine.Rendering;

/// <summary>The view into the world. The main camera is the one the Desktop draws and taps are cast from.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 300f;
    public int cullingMask = LayerMask.Everything;
    public int depth;

    /// <summary>Screen size in pixels the camera maps to: the window's, as <see cref="Screen"/> holds it.</summary>
    public static Vector2 ScreenSize
    {
        get => new(Screen.width, Screen.height);
        set => Screen.SetResolution((int)MathF.Round(value.X), (int)MathF.Round(value.Y));
    }

    public static Camera? main => Runtime.Current.Rendering.MainCamera;

    protected override void OnEnable() => Runtime.Current.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Current.Rendering.Unregister(this);

    public float aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;

    /// <summary>A ray from the eye through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float nx = (screen.X / size.X) * 2f - 1f;
        float ny = 1f - (screen.Y / size.Y) * 2f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position, dir);
    }

    /// <summary>Screen pixels (origin top-left) and depth along the view; depth below zero is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        var size = ScreenSize;
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float nx = local.X / (local.Z * tan * aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, local.Z);
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
