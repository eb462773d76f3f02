/*
 * Builds the price window in code and hands its controls to the PriceControllerUI on the canvas
 * root, which fills the empty labels and reacts to the buttons and slider. Positions inside the
 * panel count from the panel's own corner, and its content keeps a margin of 40 on the left and
 * right. A control that is created but not assigned to its field is skipped by the controller's
 * null checks, without an error.
 */
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The price editor's panel, centred on the reference screen.</summary>
public static class PricingTemplates
{
    /// <summary>
    /// Returns the canvas root with the panel and its blocker hidden.
    /// </summary>
    public static GameObject BuildPriceEditor()
    {
        var root = UiKit.Canvas("PriceControllerCanvas", 45);
        var ui = root.AddComponent<PriceControllerUI>();
        var blocker = UiKit.FillPanel(root.transform, "PriceBlocker", Theme.Backdrop);
        ui.Blocker = blocker.gameObject;
        // 460 + 1000 + 460 gives a width of 1920 and 150 + 780 + 150 a height of 1080, so a change
        // of size needs a new offset to stay centred.
        var panel = UiKit.Panel(root.transform, "PricePanel", 460, 150, 1000, 780, Theme.Sheet, 28);
        ui.Panel = panel.gameObject;
        var t = panel.transform;
        var iconBg = UiKit.Panel(t, "IconBg", 40, 40, 150, 150, Color.white, 18);
        iconBg.raycastTarget = false;
        ui.productIcon = UiKit.Icon(iconBg.transform, "ProductIcon", 5, 5, 140);
        ui.productName = UiKit.Label(t, "ProductName", 220, 40, 740, 70, "", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        UiKit.Label(t, "UnitCaption", 220, 120, 240, 40, "Purchase price", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        ui.productUnitPrice = UiKit.Label(t, "ProductUnitPrice", 220, 156, 240, 50, "", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        UiKit.Label(t, "MarketCaption", 520, 120, 240, 40, "Market price", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        ui.productMarketPrice = UiKit.Label(t, "ProductMarketPrice", 520, 156, 240, 50, "", Theme.HeadSize, TextAnchor.MiddleLeft, true);

        UiKit.Label(t, "SellingCaption", 40, 240, 400, 50, "Your selling price", Theme.HeadSize, TextAnchor.MiddleLeft, true, Theme.MutedOnDark);
        ui.productSellingPrice = UiKit.Label(t, "ProductSellingPrice", 560, 230, 400, 70, "", 64, TextAnchor.MiddleRight, true, Theme.Gold);
        ui.minusBtn = UiKit.Button(t, "PriceMinusBtn", 40, 330, 100, 100, "-", Theme.CardLight, 64);
        ui.plusBtn = UiKit.Button(t, "PricePlusBtn", 860, 330, 100, 100, "+", Theme.CardLight, 64);
        // The track runs from 170 to 830, which leaves 30 to the minus button ending at 140 and to
        // the plus button starting at 860. All three share the middle height of 380.
        var track = UiKit.Panel(t, "PriceSlider", 170, 360, 660, 40, Theme.Card, 20);
        var slider = track.gameObject.AddComponent<Slider>();
        var area = UiKit.FillRect(track.transform, "FillArea");
        var fill = UiKit.FillPanel(area, "Fill", Theme.Confirm, 20);
        // The fill takes no pointer hits, leaving them to the track that carries the slider.
        fill.raycastTarget = false;
        var handleArea = UiKit.FillRect(track.transform, "HandleArea");
        var handle = UiKit.Rect(handleArea, "Handle", 0, 0, 56, 56);
        // The handle is anchored to the full height of its area, so its height is that of the area
        // plus 16. On the 40-high track this makes 56 by 56, and the corner radius of 28 rounds it
        // to a circle.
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
        var hand = UiKit.Panel(t, "SliderHand", 470, 420, 70, 70, Theme.Gold, 35);
        hand.raycastTarget = false;
        UiKit.Label(hand.transform, "Arrow", 0, 0, 70, 70, "^", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Sheet);
        hand.gameObject.SetActive(false);
        ui.sliderHand = hand.gameObject;

        UiKit.Label(t, "ProfitCaption", 40, 500, 300, 50, "Profit per unit", Theme.HeadSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        ui.profit = UiKit.Label(t, "Profit", 360, 500, 250, 50, "", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        UiKit.Label(t, "EnergyCaption", 620, 500, 220, 50, "Energy cost", Theme.HeadSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        ui.energyFilValue = UiKit.Label(t, "EnergyFilValue", 850, 500, 110, 50, "0", Theme.TitleSize, TextAnchor.MiddleRight, true, Theme.Info);
        ui.OkBtn = UiKit.Button(t, "PriceOkBtn", 350, 620, 300, 110, "OK", Theme.Confirm, Theme.TitleSize);
        // Hidden only after the fields are set. The root is not switched off here, because the
        // controller on it has to hear the edit event while the window is hidden.
        panel.gameObject.SetActive(false);
        blocker.gameObject.SetActive(false);
        return root;
    }
}
