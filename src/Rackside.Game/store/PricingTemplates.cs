/*
 * Builds the price editor's object tree in code and returns its canvas root. The root carries a
 * PriceControllerUI, and each part that changes later is stored in one of its fields, while fixed
 * captions are created and not kept. Positions inside the panel are written for its width of 1000,
 * so resizing it means working out the children's numbers again.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The price editor's panel, centred on the reference screen.</summary>
public static class PricingTemplates
{
    public static GameObject BuildPriceEditor()
    {
        var canvas = PanelKit.Canvas("PriceControllerCanvas", 45);
        var root = canvas.gameObject;
        var ui = root.AddComponent<PriceControllerUI>();
        // The blocker is a sibling of the panel, not its parent, so the two are switched on and
        // off separately.
        var blocker = PanelKit.FillPanel(root.transform, "PriceBlocker", PanelKit.Backdrop);
        ui.Blocker = blocker.gameObject;
        // The position follows from the size: 460 + 1000 + 460 = 1920 across and 150 + 780 + 150 =
        // 1080 down. A new width or height needs a new x or y to stay centred.
        var panel = PanelKit.Panel(root.transform, "PricePanel", 460, 150, 1000, 780, PanelKit.Sheet, 28);
        ui.Panel = panel.gameObject;
        var t = panel.transform;
        var iconBg = PanelKit.Panel(t, "IconBg", 40, 40, 150, 150, Color.white, 18);
        iconBg.raycastTarget = false;
        // An inset of 5 on each side centres the 140 icon in its 150 tile.
        ui.productIcon = PanelKit.Icon(iconBg.transform, "ProductIcon", 5, 5, 140);
        ui.productName = PanelKit.Label(t, "ProductName", 220, 40, 740, 70, "", PanelKit.TitleSize, TextAnchor.MiddleLeft, true);
        PanelKit.Label(t, "UnitCaption", 220, 120, 240, 40, "Purchase price", PanelKit.SmallSize, TextAnchor.MiddleLeft, false, PanelKit.Muted);
        ui.productUnitPrice = PanelKit.Label(t, "ProductUnitPrice", 220, 156, 240, 50, "", PanelKit.HeadSize, TextAnchor.MiddleLeft, true);
        PanelKit.Label(t, "MarketCaption", 520, 120, 240, 40, "Market price", PanelKit.SmallSize, TextAnchor.MiddleLeft, false, PanelKit.Muted);
        ui.productMarketPrice = PanelKit.Label(t, "ProductMarketPrice", 520, 156, 240, 50, "", PanelKit.HeadSize, TextAnchor.MiddleLeft, true);

        PanelKit.Label(t, "SellingCaption", 40, 240, 400, 50, "Your selling price", PanelKit.HeadSize, TextAnchor.MiddleLeft, true, PanelKit.Muted);
        ui.productSellingPrice = PanelKit.Label(t, "ProductSellingPrice", 560, 230, 400, 70, "", 64, TextAnchor.MiddleRight, true, PanelKit.Gold);
        // The row mirrors around the panel's middle: minus spans 40 to 140, the track 170 to 830
        // and plus 860 to 960, leaving gaps of 30 and margins of 40. Button and track share the
        // centre line y = 380, as 330 + 50 and 360 + 20.
        ui.minusBtn = PanelKit.Button(t, "PriceMinusBtn", 40, 330, 100, 100, "-", PanelKit.CardLight, 64);
        ui.plusBtn = PanelKit.Button(t, "PricePlusBtn", 860, 330, 100, 100, "+", PanelKit.CardLight, 64);
        var track = PanelKit.Panel(t, "PriceSlider", 170, 360, 660, 40, PanelKit.Card, 20);
        var slider = track.gameObject.AddComponent<Slider>();
        var area = PanelKit.Fill(track.transform, "FillArea");
        var fill = PanelKit.FillPanel(area, "Fill", PanelKit.Accent, 20);
        // The fill takes no pointer hits, so a press on it can reach the track underneath.
        fill.raycastTarget = false;
        var handleArea = PanelKit.Fill(track.transform, "HandleArea");
        var handle = PanelKit.Rect(handleArea, "Handle", 0, 0, 56, 56);
        // The anchors stretch the handle over its parent's height, so the 16 in sizeDelta is added
        // to that height rather than replacing it. On a track 40 high this gives 56, equal to the
        // width, and the corner radius of 28 turns the square into a circle.
        handle.anchorMin = new System.Numerics.Vector2(0, 0);
        handle.anchorMax = new System.Numerics.Vector2(0, 1);
        handle.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        handle.sizeDelta = new System.Numerics.Vector2(56, 16);
        handle.anchoredPosition = System.Numerics.Vector2.Zero;
        var hImg = handle.gameObject.AddComponent<Image>();
        hImg.color = Color.white;
        hImg.cornerRadius = 28;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle;
        slider.targetGraphic = hImg;
        ui.slider = slider;
        var hand = PanelKit.Panel(t, "SliderHand", 470, 420, 70, 70, PanelKit.Gold, 35);
        hand.raycastTarget = false;
        PanelKit.Label(hand.transform, "Arrow", 0, 0, 70, 70, "^", PanelKit.HeadSize, TextAnchor.MiddleCenter, true, PanelKit.Sheet);
        hand.gameObject.SetActive(false);
        ui.sliderHand = hand.gameObject;

        PanelKit.Label(t, "ProfitCaption", 40, 500, 300, 50, "Profit per unit", PanelKit.HeadSize, TextAnchor.MiddleLeft, false, PanelKit.Muted);
        ui.profit = PanelKit.Label(t, "Profit", 360, 500, 250, 50, "", PanelKit.TitleSize, TextAnchor.MiddleLeft, true);
        PanelKit.Label(t, "EnergyCaption", 620, 500, 220, 50, "Energy cost", PanelKit.HeadSize, TextAnchor.MiddleLeft, false, PanelKit.Muted);
        ui.energyFilValue = PanelKit.Label(t, "EnergyFilValue", 850, 500, 110, 50, "0", PanelKit.TitleSize, TextAnchor.MiddleRight, true, PanelKit.Info);
        ui.OkBtn = PanelKit.Button(t, "PriceOkBtn", 350, 620, 300, 110, "OK", PanelKit.Accent, PanelKit.TitleSize);
        // Hidden last, once everything is wired; the root stays active, so its controller sits on
        // an active object while the editor is closed.
        panel.gameObject.SetActive(false);
        blocker.gameObject.SetActive(false);
        return root;
    }
}
