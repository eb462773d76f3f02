using System.Globalization;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Bars of the last days on the report: income, costs and profit side by side per day, around a zero line, so a
/// loss hangs below it. The bars exist in the template; this only sizes, places and labels them.
/// </summary>
public partial class DayChart : Component
{
    public RectTransform? plot;
    public List<Image> incomeBars = new();
    public List<Image> costBars = new();
    public List<Image> profitBars = new();
    public List<Text> dayLabels = new();
    public Image? zeroLine;
    public Text? topLabel;
    public Text? bottomLabel;
    public Text? emptyNote;
    public Color profitColor = new(0.96f, 0.74f, 0.2f, 1f);
    // A loss keeps the profit hue, darker, and hangs below the line; red is the costs' colour.
    public Color lossColor = new(0.72f, 0.45f, 0.08f, 1f);

    /// <summary>The days drawn, oldest first.</summary>
    [NotCloned] public List<DayRecord> days = new();

    /// <summary>Value at the top and at the bottom of the plot.</summary>
    [NotCloned] public float top;
    [NotCloned] public float bottom;

    public int Columns => incomeBars.Count;

    public void SetDays(IReadOnlyList<DayRecord> list)
    {
        days = list.Skip(Math.Max(0, list.Count - Columns)).ToList();
        top = 0f;
        bottom = 0f;
        foreach (var d in days)
        {
            top = MathF.Max(top, MathF.Max(d.income, MathF.Max(d.costs, d.profit)));
            bottom = MathF.Min(bottom, d.profit);
        }
        // A day with nothing taken or spent still gets a scale, so the axis reads $0 to $10.
        if (top - bottom < 1f) top = bottom + 10f;
        top = NiceCeiling(top);
        if (bottom < 0f) bottom = -NiceCeiling(-bottom);
        Layout();
    }

    /// <summary>Rounds up to 1, 2 or 5 times a power of ten, so the axis labels read as round money.</summary>
    public static float NiceCeiling(float v)
    {
        if (v <= 0f) return 0f;
        float p = MathF.Pow(10f, MathF.Floor(MathF.Log10(v)));
        foreach (float m in new[] { 1f, 2f, 5f, 10f })
        {
            if (m * p >= v - 1e-4f) return m * p;
        }
        return 10f * p;
    }

    /// <summary>Height in plot pixels of the value's bar and the y of the zero line.</summary>
    public float ZeroY => plot == null ? 0f : PlotHeight * (-bottom) / (top - bottom);

    // The plot has a fixed size in the template, so its size is known before the first layout pass.
    private float PlotHeight => plot == null ? 0f : plot.sizeDelta.Y;

    private float PlotWidth => plot == null ? 0f : plot.sizeDelta.X;

    private void Layout()
    {
        if (plot == null) return;
        float w = PlotWidth, h = PlotHeight;
        int n = Columns;
        float col = n > 0 ? w / n : w;
        float bar = col * 0.24f;
        float zero = ZeroY;
        float scale = h / (top - bottom);
        for (int i = 0; i < n; i++)
        {
            bool has = i < days.Count;
            float x = i * col + col * 0.1f;
            Place(incomeBars[i], has, x, zero, has ? days[i].income * scale : 0f, bar);
            Place(costBars[i], has, x + bar, zero, has ? days[i].costs * scale : 0f, bar);
            float p = has ? days[i].profit : 0f;
            Place(profitBars[i], has, x + bar * 2f, zero, p * scale, bar);
            if (has) profitBars[i].color = p >= 0f ? profitColor : lossColor;
            if (i < dayLabels.Count)
            {
                var label = dayLabels[i];
                label.gameObject.SetActive(has);
                if (has) label.text = days[i].day.ToString(CultureInfo.CurrentCulture);
            }
        }
        if (zeroLine != null) zeroLine.rectTransform.SetAnchorsPoint(Vector2.Zero, new Vector2(w, 3f), new Vector2(0f, zero - 1.5f));
        if (topLabel != null) topLabel.text = Utilities.MoneyText(top);
        if (bottomLabel != null) bottomLabel.text = Utilities.MoneyText(MathF.Min(0f, bottom));
        if (emptyNote != null) emptyNote.gameObject.SetActive(days.Count <= 1);
    }

    /// <summary>A bar from the zero line up (or down for a loss); a value of nothing shows as a thin tick.</summary>
    private static void Place(Image img, bool visible, float x, float zero, float height, float width)
    {
        img.gameObject.SetActive(visible);
        if (!visible) return;
        float hgt = MathF.Max(2f, MathF.Abs(height));
        float y = height >= 0f ? zero : zero - hgt;
        img.rectTransform.SetAnchorsPoint(Vector2.Zero, new Vector2(width * 0.9f, hgt), new Vector2(x, y));
    }

    /// <summary>The bar's height in plot pixels, for tests and tooltips.</summary>
    public float BarHeight(Image img) => img.rectTransform.sizeDelta.Y;
}
