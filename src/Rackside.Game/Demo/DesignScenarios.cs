using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

/// <summary>The outfit designer staged: the studio with a tee being painted, and a saved design hanging on a rack.</summary>
public static class DesignScenarios
{
    public static void AddScenarios(Dictionary<string, Func<ScenarioStage, IEnumerator>> steps)
    {
        steps["design-room"] = Room;
        steps["designed-rack"] = DesignedRack;
        steps["laptop-designs"] = LaptopDesigns;
    }

    /// <summary>Saves a painted design and opens the laptop on its designs tab.</summary>
    public static IEnumerator LaptopDesigns(ScenarioStage s)
    {
        var staged = new Staged();
        yield return OpenAndPaint(staged);
        var room = staged.room;
        if (room == null) yield break;
        room.SavePNG();
        yield return null;
        room.CloseDesignPanel();
        yield return null;
        ShopCanvas.ins.OrNull()?.ActivePanel(0, 3);
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>Opens the studio and paints a tee as a player would: a stroke, a stamp and a word.</summary>
    public static IEnumerator Room(ScenarioStage s)
    {
        var staged = new Staged();
        yield return OpenAndPaint(staged);
        var room = staged.room;
        if (room == null) yield break;
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    /// <summary>Saves a painted design and hangs a delivery of it on the starting rack.</summary>
    public static IEnumerator DesignedRack(ScenarioStage s)
    {
        var staged = new Staged();
        yield return OpenAndPaint(staged);
        var room = staged.room;
        if (room == null) yield break;
        if (DesignFiles.DataFolder is null)
        {
            // A world without a data folder keeps no designs: the painted tee stays in the studio.
            Log.Info("Scenario: designs are kept only with a data folder, so the tee stays in the studio");
            s.Done();
            yield break;
        }
        room.SavePNG();
        yield return null;
        room.CloseDesignPanel();
        EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.shopCanvas.OrNull()?.Hide();
        yield return null;
        var rack = s.StartingRack();
        var spawner = EventsManager.DOFireGetItemSpawner();
        var kind = (ClotheDataType)OutfitData.FirstKind;
        if (rack == null || spawner == null || spawner.GetProduct(kind) == null)
        {
            Log.Warn("Scenario: the saved design is not on sale, so nothing is hung");
            yield break;
        }
        foreach (var unit in rack.HangerContainers) unit.LoadData(kind, unit.Points.Count, Vector3.One);
        EventsManager.DoFireSetPriceLabelsActiveState();
        s.StandFacing(rack.transform, 1.6f, 1.25f);
        yield return new WaitForSeconds(0.3f);
        s.StandFacing(rack.transform, 1.6f, 1.25f);
        s.Done();
    }

    private sealed class Staged
    {
        public DesignHandler? room;
    }

    /// <summary>Opens the studio, lets it set itself up, and paints the sample design.</summary>
    private static IEnumerator OpenAndPaint(Staged staged)
    {
        staged.room = Open();
        yield return null;
        yield return null;
        if (staged.room != null) PaintSample(staged.room);
    }

    private static DesignHandler? Open()
    {
        DB.DesignOutfitLicense = 1;
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm == null || gm.shirtCustomization == null)
        {
            Log.Warn("Scenario: no design room in this scene");
            return null;
        }
        gm.ShirtCustomizationSetActive(true);
        return gm.shirtCustomization.GetComponent<DesignHandler>();
    }

    /// <summary>A wave of colour across the chest, a star, and a word under it, all through the pointer.</summary>
    public static void PaintSample(DesignHandler room)
    {
        var cam = room.viewCamera;
        var cloth = room.paintable;
        if (cam == null || cloth == null) return;
        var centre = room.designObjectParent != null ? room.designObjectParent.position : cloth.transform.position;
        Vector2 Screen(float x, float y)
        {
            var p = cam.WorldToScreenPoint(centre + new Vector3(x, y, -0.02f));
            return new Vector2(p.X, p.Y);
        }
        var ui = Runtime.Current.Ui;
        room.ShowPanel(room.panelButtonPairs[0].panel);
        EventsManager.DoFireUpdateBrushColor(CustomizationTemplates.Palette[7]);
        ui.PointerDown(Screen(-0.2f, -0.12f));
        for (int i = 1; i <= 20; i++)
        {
            float t = i / 20f;
            ui.PointerMove(Screen(-0.2f + 0.4f * t, -0.12f + 0.03f * MathF.Sin(t * MathF.Tau)));
        }
        ui.PointerUp(Screen(0.2f, -0.12f));
        room.ShowPanel(room.panelButtonPairs[1].panel);
        ui.PointerDown(Screen(0f, 0.05f));
        ui.PointerUp(Screen(0f, 0.05f));
        room.ShowPanel(room.panelButtonPairs[2].panel);
        var text = room.GetComponentInChildren<TextPanelUI>(true);
        if (text != null && text.textInput != null)
        {
            text.textInput.text = "Rackside 24!";
            text.UpdateText(text.textInput.text);
        }
        ui.PointerDown(Screen(0f, -0.05f));
        ui.PointerUp(Screen(0f, -0.05f));
        room.ShowPanel(room.panelButtonPairs[0].panel);
    }
}
