using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The game's two scenes, each a builder registered under its name.</summary>
public static class GameScenes
{
    public const string Menu = "Menu";
    public const string Gameplay = "Gameplay";

    public static void Register()
    {
        SceneManager.Register(Menu, BuildMenu);
        SceneManager.Register(Gameplay, BuildGameplay);
    }

    private static void BuildMenu()
    {
        AddCamera(new Vector3(0f, 1.6f, -4f), new Vector3(10f, 0f, 0f));
        AddSun();
    }

    private static void BuildGameplay()
    {
        AddCamera(new Vector3(0f, 1.6f, -6f), new Vector3(15f, 0f, 0f));
        AddSun();
    }

    private static Camera AddCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.localEulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    private static Light AddSun()
    {
        var go = new GameObject("Directional Light");
        // Low morning sun from the front left, so walls and racks read with some shading.
        go.transform.localEulerAngles = new Vector3(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightKind.Directional;
        light.intensity = 1f;
        return light;
    }
}
