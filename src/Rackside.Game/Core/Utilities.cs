using System.Collections;
using System.Globalization;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Helpers several components share: money text, the arc move that carries objects into hands, racks and boxes,
/// layer changes and product-kind classification. The arc move runs as a timed routine on this component, so
/// one instance lives in the scene; <see cref="utils"/> finds it.
/// </summary>
public partial class Utilities : Component
{
    private static Utilities? _cached;
    private static Runtime? _cachedWorld;

    /// <summary>
    /// The scene's one instance: the registered one, else the first found in the loaded scenes, else a new one
    /// made on the spot (so a routine never goes unstarted because a template lacked it). Cached per world.
    /// </summary>
    public static Utilities utils
    {
        get
        {
            var world = Runtime.Current;
            if (_cached != null && ReferenceEquals(_cachedWorld, world)) return _cached;
            var found = EngineObject.FindObjectOfType<Utilities>();
            if (found == null)
            {
                Log.Debug("No Utilities in the scene; making one");
                found = new GameObject("Utilities").AddComponent<Utilities>();
            }
            Remember(found);
            return found;
        }
    }

    private static void Remember(Utilities u)
    {
        _cached = u;
        _cachedWorld = Runtime.Current;
    }

    /// <summary>Forgets the cached instance; the host calls it when a new world starts.</summary>
    internal static void ResetCache()
    {
        _cached = null;
        _cachedWorld = null;
    }

    protected override void Awake()
    {
        if (_cached == null || !ReferenceEquals(_cachedWorld, Runtime.Current)) Remember(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_cached, this)) ResetCache();
    }

    /// <summary>The amount with exactly two decimals in the player's number format ("12.50", or "12,50").</summary>
    public static string FormatToTwoDecimalPlaces(float value) => string.Format(CultureInfo.CurrentCulture, "{0:F2}", value);

    /// <summary>
    /// An amount as the player reads it, everywhere: "$29.90", "$40.00", a deduction as "-$5.00". The digits
    /// follow the player's number format; the sign goes before the dollar so a refund never reads "$-5.00".
    /// </summary>
    public static string MoneyText(float value)
    {
        string digits = FormatToTwoDecimalPlaces(MathF.Abs(value));
        // An amount that rounds to nothing is "$0.00", never "-$0.00".
        bool negative = value < 0f && digits != FormatToTwoDecimalPlaces(0f);
        return (negative ? "-$" : "$") + digits;
    }

    /// <summary>
    /// What the player reads for a product kind: the catalogue's name ("Classic Oxford Shirt"), a furniture piece's
    /// name, a design's catalogue name ("Your Design Tee #3"), else the kind's words spaced out. The kind itself stays the key of saves.
    /// </summary>
    public static string ProductName(ClotheDataType kind)
    {
        var catalog = Rackside.Game.Content.Catalog.Default;
        var product = catalog.GetProduct((int)kind);
        if (product is not null) return product.Name;
        var furniture = catalog.GetFurniture((int)kind);
        if (furniture is not null) return furniture.Name;
        var design = OutfitData.Default.GetCustomClothData(kind);
        if (design is not null) return design.Name;
        return SpacedWords(kind.ToString());
    }

    /// <summary>"CustomDesign_TShirt_3" as "Custom Design T Shirt 3".</summary>
    internal static string SpacedWords(string identifier)
    {
        var sb = new System.Text.StringBuilder(identifier.Length + 8);
        for (int i = 0; i < identifier.Length; i++)
        {
            char c = identifier[i];
            if (c == '_')
            {
                if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
                continue;
            }
            bool boundary = i > 0 && sb.Length > 0 && sb[^1] != ' '
                && ((char.IsUpper(c) && (char.IsLower(identifier[i - 1]) || (i + 1 < identifier.Length && char.IsLower(identifier[i + 1]) && char.IsUpper(identifier[i - 1]))))
                    || (char.IsDigit(c) && !char.IsDigit(identifier[i - 1])));
            if (boundary) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>Starts the arc move of <paramref name="target"/> towards the pose in <paramref name="data"/>.</summary>
    public Coroutine StartLerpingInArc(Transform target, CR_Data data, Action<bool>? onComplete)
        => StartCoroutine(MoveInArc(target, data, onComplete));

    /// <summary>
    /// Moves linearly in time from the current local pose to the target, with a sine hump of
    /// <c>height</c> on y, rotating by spherical interpolation; the last step lands exactly on the target.
    /// A transform destroyed on the way ends the move without a callback.
    /// </summary>
    public IEnumerator MoveInArc(Transform target, CR_Data data, Action<bool>? onComplete)
    {
        if (!target) yield break;
        var p0 = target.localPosition;
        var r0 = target.localRotation;
        var s0 = target.localScale;
        var r1 = Quat.Euler(data.rotation);
        float duration = data.duration;
        if (!float.IsFinite(duration))
        {
            Log.Warn("Arc move of " + target.name + " has duration " + duration + "; snapping to its target");
            duration = 0f;
        }
        float elapsed = 0f;
        while (true)
        {
            if (!target) yield break;
            if (elapsed >= duration)
            {
                OnLerpComplete(target, data);
                onComplete?.Invoke(true);
                yield break;
            }
            elapsed += Time.deltaTime;
            float t = Mathf.Clamp01(elapsed / duration);
            var pos = p0 + t * (data.positon - p0);
            pos.Y += data.height * MathF.Sin(t * MathF.PI);
            target.localPosition = pos;
            target.localRotation = Quat.Slerp(r0, r1, t);
            target.localScale = s0 + t * (data.scale - s0);
            yield return null;
        }
    }

    /// <summary>Snaps to the target pose of the record.</summary>
    public static void OnLerpComplete(Transform target, CR_Data data)
    {
        target.localPosition = data.positon;
        target.localRotation = Quat.Euler(data.rotation);
        target.localScale = data.scale;
    }

    /// <summary>Re-parents without keeping the world pose, then sets local scale, position and rotation (degrees).</summary>
    public static void UpdateLocation(Transform target, Transform? parent, Vector3 scale, Vector3 position, Vector3 rotation)
    {
        target.SetParent(parent, false);
        target.localScale = scale;
        target.localPosition = position;
        target.localEulerAngles = rotation;
    }

    /// <summary>Puts the object and every descendant, active or not, on the named layer; an unknown name changes nothing.</summary>
    public static void ChangeLayersRecursively(Transform target, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Warn("Layer \"" + layerName + "\" does not exist; " + target.name + " keeps its layers");
            return;
        }
        SetLayer(target, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Racks, stands, decoration, the fitting room and mannequins: kinds 67 to 84.</summary>
    public static bool IsFurnitureType(ClotheDataType type)
        => type >= ClotheDataType.HangerStandBig && type <= ClotheDataType.ShoesStand;

    /// <summary>Mannequins: kinds 79 to 83.</summary>
    public static bool IsMannequinType(ClotheDataType type)
        => type >= ClotheDataType.MannequinFemale_Pos1 && type <= ClotheDataType.MannequinMale_Pos3;

    /// <summary>Four chances in six: a draw from 0 to 5 wins on 1, 2, 3 and 5.</summary>
    public static bool RandomnessIsInFavor() => IsFavourableDraw(Rng.Range(0, 6));

    internal static bool IsFavourableDraw(int draw) => draw is 1 or 2 or 3 or 5;
}
