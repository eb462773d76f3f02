/*
 * Builds interface and scene objects in code and keeps no state of its own. Each page method turns
 * content entries into cards, attaches one component per card, and hands it the entry's data and
 * references to its labels and button; many labels start empty. AddToShop works on the shop's
 * object tree instead: it finds parts by name, wires the wall controller, then has BuildSign
 * assemble the sign with its colliders and GrowthSignItem. OwnedBadge and AddLabel are the shared
 * helpers.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The store-growth tab's three pages (licences, sections, services) from the content tables, and what the shop
/// building carries for growth: the back wall's controller and the growth sign riding on the wall.
/// </summary>
public static class GrowthTemplates
{
    /// <summary>Product rows per licence entry; the longest product line has seven.</summary>
    public const int ProductRows = 8;

    /// <summary>
    /// Used for both the panel and its LayoutElement; the two must agree, or cards in the scroll
    /// list would overlap or leave gaps.
    /// </summary>
    private const float LicenseCardHeight = 186f;

    public static void BuildLicensePage(Transform page)
    {
        var content = UiKit.ScrollList(page, "LicenseList", 0, 0, 1740, 776, 12, out _);
        foreach (var info in Catalog.Default.Licenses) BuildLicenseEntry(content, info);
    }

    private static void BuildLicenseEntry(Transform parent, LicenseInfo info)
    {
        var card = UiKit.Panel(parent, "License_" + info.LicenseId, 0, 0, 1710, LicenseCardHeight, Theme.Card, 20);
        // The list places its cards by layout, so the height is given as a preferred height too;
        // the panel's own 0, 0 position is no more than a start value.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = LicenseCardHeight;
        var t = card.transform;
        var e = card.gameObject.AddComponent<LicenseUI>();
        e.id = info.LicenseId;
        e.storeLevel = info.RequiredStoreLevel;
        e.price = info.Price;

        var logoBg = UiKit.Panel(t, "BrandBg", 20, 14, 140, 76, Color.white, 12);
        logoBg.raycastTarget = false;
        e.brandImg = UiKit.Rect(logoBg.transform, "BrandImg", 4, 4, 132, 68).gameObject.AddComponent<Image>();
        e.brandImg.preserveAspect = true;
        e.brandImg.raycastTarget = false;
        // An entry whose brand is not in the catalogue shows the raw brand id instead of failing.
        string brand = Catalog.Default.GetBrand(info.Brand)?.CompanyName ?? info.Brand;
        UiKit.Label(t, "BrandName", 176, 12, 290, 46, brand, Theme.HeadSize, TextAnchor.MiddleLeft, true);
        e.productLicenseText = UiKit.Label(t, "ProductLicenseText", 176, 56, 290, 34, "", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        // The component keeps the same colour the label starts with, so the label's normal look
        // can be restored after a change of colour.
        e.levelNormalColor = Theme.MutedOnDark;
        e.storeLevelRequiredText = UiKit.Label(t, "StoreLevelRequiredText", 20, 96, 440, 36, "", Theme.BodySize, TextAnchor.MiddleLeft, true, e.levelNormalColor);
        e.priceText = UiKit.Label(t, "PriceText", 20, 134, 220, 44, "", Theme.HeadSize, TextAnchor.MiddleLeft, true, Theme.Gold);
        e.PurchasedBtn = UiKit.Button(t, "PurchasedBtn", 256, 130, 200, 48, "Buy", Theme.Confirm, Theme.BodySize);
        // Takes the exact rectangle of the Buy button, so moving or resizing one means changing
        // the other as well.
        e.OwnedText = OwnedBadge(t, 256, 130, 200, 48).gameObject;
        if (info.LicenseId == 0)
        {
            // The starting brand comes with the shop: nothing to buy, nothing required.
            e.PurchasedBtn.gameObject.SetActive(false);
            e.storeLevelRequiredText.gameObject.SetActive(false);
            e.priceText.gameObject.SetActive(false);
        }

        // All rows are made up front and hidden, whatever the licence contains. A product line
        // longer than ProductRows would have no row for the rest.
        for (int i = 0; i < ProductRows; i++)
        {
            float left = 480 + (i % 4) * 305, top = 12 + (i / 4) * 84;
            var row = UiKit.Panel(t, "ProductRow_" + i, left, top, 295, 78, Theme.CardLight, 14);
            row.raycastTarget = false;
            var iconBg = UiKit.Panel(row.transform, "IconBg", 7, 7, 64, 64, Color.white, 10);
            iconBg.raycastTarget = false;
            // Icon, name and gender image are each added once per row, so index i means the same
            // row in all three lists. Keep the three additions together.
            e.productIcons.Add(UiKit.Icon(iconBg.transform, "ProductIcon", 2, 2, 60));
            var name = UiKit.Label(row.transform, "ProductName", 80, 4, 210, 50, "", 21, TextAnchor.UpperLeft, true);
            name.wrap = true;
            e.productNames.Add(name);
            e.genderImgs.Add(UiKit.Icon(row.transform, "GenderImg", 80, 50, 24));
            row.gameObject.SetActive(false);
        }
    }

    public static void BuildSectionPage(Transform page)
    {
        var sections = GrowthContent.Default.Sections;
        UiKit.Label(page, "SectionsInfo", 0, 0, 1740, 44, "Each section moves the back wall out 6 m and adds 120 m² of sales floor.", Theme.BodySize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        for (int i = 0; i < sections.Count; i++)
        {
            var s = sections[i];
            // Three cards to a line: index 4 goes to left 584, top 60 + 360 = 420. The third
            // column ends at 1728, within the 1740 wide page.
            var card = UiKit.Panel(page, "Section_" + s.SectionId, (i % 3) * 584, 60 + (i / 3) * 360, 560, 340, Theme.Card, 22);
            var t = card.transform;
            var e = card.gameObject.AddComponent<GrowthUI>();
            e.sectionId = s.SectionId;
            e.storeLevel = s.StoreLevel;
            e.price = s.Price;
            e.header_txt = UiKit.Label(t, "Header", 30, 20, 500, 64, "", Theme.TitleSize, TextAnchor.MiddleLeft, true);
            // Section ids count from 0 here, so id 0 is one step away from the starting 16 m and
            // id 2 is three. The result is rounded to whole metres.
            UiKit.Label(t, "Depth", 30, 86, 500, 36, "Sales floor to " + (16 - ShopLayout.SectionStep * (s.SectionId + 1)).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m deep", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
            e.levelNormalColor = Theme.MutedOnDark;
            e.storeLevelRequiredText = UiKit.Label(t, "StoreLevelRequiredText", 30, 134, 500, 42, "", Theme.BodySize, TextAnchor.MiddleLeft, true, e.levelNormalColor);
            e.requiredSectionLevel = UiKit.Label(t, "RequiredSectionLevel", 30, 180, 500, 42, "", Theme.BodySize, TextAnchor.MiddleLeft, true, Theme.Warn);
            e.priceText = UiKit.Label(t, "PriceText", 30, 246, 260, 70, "", Theme.TitleSize, TextAnchor.MiddleLeft, true, Theme.Gold);
            e.PurchasedBtn = UiKit.Button(t, "PurchasedBtn", 310, 244, 220, 74, "Buy", Theme.Confirm, Theme.HeadSize);
            e.OwnedText = OwnedBadge(t, 310, 244, 220, 74).gameObject;
            // Comes last, once the entry's data and all its labels are assigned; earlier, the
            // component would still hold default values and missing labels.
            e.SetTexts();
        }
    }

    public static void BuildServicePage(Transform page)
    {
        var services = GrowthContent.Default.Services;
        for (int i = 0; i < services.Count; i++)
        {
            var s = services[i];
            // Services stand in a single line with no wrapping: index 2 starts at 1168 and ends at
            // 1728, so a fourth card would begin beyond the 1740 width the other pages use.
            var card = UiKit.Panel(page, "Service_" + s.Service, i * 584, 20, 560, 440, Theme.Card, 22);
            var t = card.transform;
            var e = card.gameObject.AddComponent<ServicesUI>();
            e.service = s.Service;
            e.currencyType = s.Currency;
            e.Cost = s.Cost;
            e.requiredStoreLevel = s.RequiredStoreLevel;
            UiKit.Label(t, "Name", 30, 20, 500, 64, s.Name, Theme.HeadSize, TextAnchor.MiddleLeft, true);
            var about = UiKit.Label(t, "Description", 30, 90, 500, 96, s.Description, Theme.BodySize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
            about.wrap = true;
            e.levelNormalColor = Theme.MutedOnDark;
            e.storeLicenseText = UiKit.Label(t, "StoreLicenseText", 30, 200, 500, 42, "", Theme.BodySize, TextAnchor.MiddleLeft, true, e.levelNormalColor);
            // Decides the caption as well as the colour of both caption and price, so an energy
            // price is not mistaken for cash.
            bool energy = s.Currency == CurrencyType.Energy;
            UiKit.Label(t, "Currency", 30, 262, 240, 36, energy ? "Energy" : "Cash", Theme.SmallSize, TextAnchor.MiddleLeft, true, energy ? Theme.Info : Theme.MutedOnDark);
            e.priceText = UiKit.Label(t, "PriceText", 30, 298, 260, 70, "", Theme.TitleSize, TextAnchor.MiddleLeft, true, energy ? Theme.Info : Theme.Gold);
            // The hiring licence is bought once; the mark shows through where its button was.
            if (s.Service == ServicesType.WorkerHireLicense) OwnedBadge(t, 310, 340, 220, 74, "Hiring");
            // Made after the badge, so as the later sibling it is drawn over it. The badge is not
            // handed to the component: it comes into view when the button no longer covers it.
            e.purchaseBtn = UiKit.Button(t, "PurchaseBtn", 310, 340, 220, 74, "Buy", Theme.Confirm, Theme.HeadSize);
        }
    }

    /// <summary>
    /// Callers pass the rectangle of the button the badge stands in for. The panel takes no
    /// raycasts, so it does not catch presses itself.
    /// </summary>
    private static Image OwnedBadge(Transform parent, float left, float top, float width, float height, string caption = "Owned")
    {
        var badge = UiKit.Panel(parent, "OwnedText", left, top, width, height, new Color(0.16f, 0.62f, 0.36f, 0.25f), 16);
        badge.raycastTarget = false;
        var label = UiKit.Label(badge.transform, "Label", 0, 0, width, height, caption, Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Good);
        // Ties the caption to the badge's edges, so it follows the badge if that is resized.
        label.rectTransform.SetAnchorsStretch();
        return badge;
    }

    // ----- In the shop -----

    /// <summary>Gives the back wall its controller and hangs the growth sign on it.</summary>
    public static void AddToShop(GameObject root)
    {
        // Without this anchor nothing below is built, the sign included; the other lookups are
        // optional and just leave their part out.
        var anchor = root.transform.Find("BackWall");
        if (anchor == null)
        {
            Log.Warn("The shop has no back wall; sections cannot be built");
            return;
        }
        var wall = anchor.gameObject.AddComponent<StoreExpansionController>();
        wall.Wall = anchor.Find("Wall");
        wall.Collider_ = anchor.Find("WallCollider");
        wall.Offset_Z = ShopLayout.SectionStep;
        var floors = root.transform.Find("Floors");
        for (int i = 0; i < ShopLayout.SectionCount; i++)
        {
            // Object names count from 1 while SectionFloor counts from 0: i = 0 looks for
            // "Floor_Section_1_" followed by the name of floor 0. Renaming floor objects breaks
            // this lookup.
            var f = floors == null ? null : floors.Find("Floor_Section_" + (i + 1) + "_" + ShopLayout.SectionFloor(i).Name);
            // Floors are added in section order, and list index equals section index as long as
            // every floor is found.
            if (f != null) wall.sectionFloors.Add(f.gameObject);
        }
        var lights = root.transform.Find("Lights");
        if (lights != null) wall.lights = lights.GetComponent<ShopLights>();

        var point = root.transform.Find(ShopLayout.GrowthSign.Path);
        if (point != null) BuildSign(point);
    }

    private static void BuildSign(Transform point)
    {
        // The layer is looked up by name, so "Interactable" has to exist under exactly that
        // spelling.
        var go = new GameObject("GrowthSign") { layer = LayerMask.NameToLayer("Interactable") };
        go.transform.SetParent(point, false);
        var board = new Color(0.08f, 0.26f, 0.3f);
        var frame = new Color(0.16f, 0.17f, 0.19f);
        // Depth is layered along local z: frame centre at 0.02, board at 0.045, stripe and arrow
        // at 0.053, labels at 0.062. Keep that order, or a nearer piece is hidden behind a farther
        // one.
        new ModelKit()
            .Box(new Vector3(0f, 0f, 0.02f), new Vector3(1.9f, 1.05f, 0.04f), frame)
            .Box(new Vector3(0f, 0f, 0.045f), new Vector3(1.8f, 0.95f, 0.012f), board)
            .Box(new Vector3(0f, 0.2f, 0.053f), new Vector3(1.6f, 0.02f, 0.004f), new Color(0.96f, 0.74f, 0.2f))
            // An arrow pointing out through the wall: the shop grows this way.
            .Box(new Vector3(0f, -0.3f, 0.053f), new Vector3(0.5f, 0.06f, 0.004f), new Color(0.96f, 0.74f, 0.2f))
            .Box(new Vector3(0.3f, -0.3f, 0.053f), new Vector3(0.12f, 0.16f, 0.004f), new Color(0.96f, 0.74f, 0.2f))
            .BuildObject("Board", SharedMaterials.VertexColored, go.transform);
        AddLabel(go.transform, "Title", new Vector3(0f, 0.33f, 0.062f), "STORE GROWTH", 0.19f, true);
        AddLabel(go.transform, "Subtitle", new Vector3(0f, 0.04f, 0.062f), "More room, more brands", 0.12f, false);

        var body = go.AddComponent<BoxCollider>();
        // Reaches from z 0 to 0.08 (0.04 either side of the centre), which covers the frame and
        // the labels in front of it.
        body.center = new Vector3(0f, 0f, 0.04f);
        body.size = new Vector3(1.9f, 1.05f, 0.08f);
        var item = go.AddComponent<GrowthSignItem>();
        item.infoName = "Store Growth";
        item.instruction = "Buy sections, licences and services";
        item.highlighter = go.AddComponent<Highlighter>();

        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(go.transform, false);
        var touchCol = touch.AddComponent<BoxCollider>();
        // Same box as the solid collider, but as a trigger it senses touches without blocking
        // anything.
        touchCol.isTrigger = true;
        touchCol.center = body.center;
        touchCol.size = body.size;
        touch.AddComponent<ItemTouchInput>().item = item;
        // Starts off because the sign is not aimed at yet; GrowthSignItem.OnItemCrosshair turns it
        // on and off through the reference set next.
        touch.SetActive(false);
        item.touchInputObject = touch;
    }

    private static void AddLabel(Transform parent, string name, Vector3 at, string text, float size, bool bold)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var label = go.AddComponent<WorldLabel>();
        label.text = text;
        label.color = Theme.Paper;
        label.fontSize = size;
        label.maxDistance = 45f;
        label.bold = bold;
        // The text stays flat on the board instead of turning towards the camera, and the fully
        // transparent background lets the board show through.
        label.billboard = false;
        label.background = new Color(0, 0, 0, 0);
    }
}
