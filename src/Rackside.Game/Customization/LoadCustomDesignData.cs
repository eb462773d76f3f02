using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Reads the saved designs from the data folder as the scene starts and after every save, and turns the
/// i-th design into product kind 115 + i for the laptop, the deliveries and the racks. It answers the hub's
/// questions about design icons and materials, and holds designed outfits sent to the cart until the cart opens.
/// </summary>
public partial class LoadCustomDesignData : Component
{
    /// <summary>The only material kind the designs are written with.</summary>
    public const string StandardShader = "Standard";

    public List<Sprite> icons = new();
    public List<Material> savedMaterials = new();
    public List<ClotheDataType> spawnedClothTypes = new();
    public List<CartItemData> pendingCartItems = new();
    public OutfitData? outfitDtaSO;
    public Transform? designOutfitParent;
    public Sprite? brandIcon;
    public Sprite? maleIcon;
    public Sprite? femaleIcon;
    public string outfitName_Text = "";

    // By position in the folders' listing, with a gap where a file could not be read, so one bad file never hands
    // its neighbour's picture or cloth to the wrong product.
    [NotCloned]
    private List<Sprite?>? _icons;

    [NotCloned]
    private List<Material?>? _materials;

    // Textures already read, by file, for the data folder in use: a reload after a save, and the next day's shop,
    // decode only what is new or changed. Another data folder starts afresh, so nothing of it stays in memory.
    private static readonly Dictionary<string, (DateTime written, long length, Texture2D texture)> Read = new(StringComparer.Ordinal);
    private static string? _readFolder;

    private List<Sprite?> _iconSlots => _icons ??= new();

    private List<Material?> _materialSlots => _materials ??= new();

    private static Dictionary<string, (DateTime written, long length, Texture2D texture)> _textures
    {
        get
        {
            var folder = DesignFiles.DataFolder;
            lock (Read)
            {
                if (!string.Equals(folder, _readFolder, StringComparison.Ordinal))
                {
                    Read.Clear();
                    _readFolder = folder;
                }
                return Read;
            }
        }
    }

    /// <summary>The material of the design at a listing position, or null.</summary>
    public Material? MaterialAt(int index) => index >= 0 && index < _materialSlots.Count ? _materialSlots[index] : null;

    /// <summary>The icon of the design at a listing position, or null.</summary>
    public Sprite? IconAt(int index) => index >= 0 && index < _iconSlots.Count ? _iconSlots[index] : null;

    /// <summary>How many icon files the folder listed at the last load: one per saved design.</summary>
    public int DesignCount => _iconSlots.Count;

    protected override void OnEnable()
    {
        EventsManager.GetIconList += GetIconList;
        EventsManager.LoadSprite += LoadSprite;
        EventsManager.GetMat += GetMat;
        EventsManager.OnSaveData += LoadSavedOutfits;
        EventsManager.OnStoreToCart += AddToCart;
        EventsManager.OnProceedToCart += TryProcessPendingItems;
    }

    protected override void OnDisable()
    {
        EventsManager.GetIconList -= GetIconList;
        EventsManager.LoadSprite -= LoadSprite;
        EventsManager.GetMat -= GetMat;
        EventsManager.OnSaveData -= LoadSavedOutfits;
        EventsManager.OnStoreToCart -= AddToCart;
        EventsManager.OnProceedToCart -= TryProcessPendingItems;
    }

    // On arrival rather than on the first frame: the racks and boxes restored at the start of the scene look their
    // products up as they come back, and a design kind not yet on sale would lose what was hung or packed of it.
    protected override void Awake()
    {
        outfitDtaSO ??= OutfitData.Default;
        if (brandIcon is null && outfitDtaSO.clothData.Count > 0) brandIcon = outfitDtaSO.clothData[0].brand;
        maleIcon ??= Icons.Gender(Gender.Male);
        femaleIcon ??= Icons.Gender(Gender.Female);
        LoadSavedOutfits();
    }

    public List<Sprite> GetIconList() => icons;

    public List<Material> GetMat() => savedMaterials;

    /// <summary>A design's icon by its name (the file name without ".png"), among those loaded, else read from the icons folder.</summary>
    public Sprite? LoadSprite(string iconName)
    {
        foreach (var s in icons)
        {
            if (s.name == iconName) return s;
        }
        var folder = DesignFiles.IconsFolder;
        if (folder is null || string.IsNullOrEmpty(iconName) || iconName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || iconName.Contains("..", StringComparison.Ordinal))
        {
            Log.Warn("Failed to load sprite from file: " + iconName);
            return null;
        }
        return ReadSprite(Path.Combine(folder, iconName + ".png"));
    }

    public void LoadSavedOutfits()
    {
        LoadMaterials();
        if (!LoadIcons()) return;
        SpawnDesignOutfits(_iconSlots.Count);
    }

    private void LoadMaterials()
    {
        var folder = DesignFiles.MaterialsFolder;
        if (folder is null || !Directory.Exists(folder))
        {
            // No design saved yet is the usual case, not a fault.
            Log.Info("DesignedMaterials folder does not exist.");
            return;
        }
        savedMaterials.Clear();
        _materialSlots.Clear();
        if (!TryList(folder, ".json", out var files)) return;
        foreach (var file in files) _materialSlots.Add(ReadMaterialFile(folder, file));
    }

    /// <summary>The first material of one design's file, or null (logged) when the file or its texture cannot be used.</summary>
    private Material? ReadMaterialFile(string folder, string file)
    {
        string json;
        try
        {
            if (!File.Exists(file))
            {
                Log.Warn("JSON file not found. " + file);
                return null;
            }
            json = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("JSON file not found. " + file + " (" + e.Message + ")");
            return null;
        }
        if (!Json.TryDeserialize<MaterialList>(json, out var list) || list.materials is null || list.materials.Count == 0)
        {
            Log.Warn("Failed to deserialize JSON data or no materials found. " + file);
            return null;
        }
        Material? first = null;
        foreach (var data in list.materials)
        {
            if (data is null) break;
            var mat = MakeMaterial(folder, data);
            if (mat is null) break;
            if (savedMaterials.Exists(m => m.name == mat.name))
            {
                first ??= savedMaterials.Find(m => m.name == mat.name);
                continue;
            }
            savedMaterials.Add(mat);
            first ??= mat;
        }
        return first;
    }

    private Material? MakeMaterial(string folder, MaterialData data)
    {
        if (data.shaderName != StandardShader)
        {
            Log.Warn("Shader not found: " + data.shaderName);
            return null;
        }
        var path = DesignFiles.ResolveTexture(folder, data.texturePath ?? "", out string why);
        if (path is null)
        {
            Log.Warn("Texture refused: " + data.texturePath + " (" + why + "); the design keeps the plain cloth.");
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Warn("Texture file not found: " + path);
            return null;
        }
        var tex = ReadTexture(path);
        if (tex is null)
        {
            Log.Warn("Failed to load texture from data. " + path);
            return null;
        }
        string name = string.IsNullOrWhiteSpace(data.materialName) ? Path.GetFileNameWithoutExtension(path) : data.materialName;
        return new Material(name) { mainTexture = tex, color = Color.white, smoothness = 0.1f };
    }

    private static Texture2D? ReadTexture(string path)
    {
        DateTime written;
        long length;
        try
        {
            var info = new FileInfo(path);
            written = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Failed to load texture from path: " + path + " (" + e.Message + ")");
            return null;
        }
        if (_textures.TryGetValue(path, out var known) && known.written == written && known.length == length) return known.texture;
        var tex = Png.Load(path);
        if (tex is null) return null;
        tex.name = Path.GetFileNameWithoutExtension(path);
        _textures[path] = (written, length, tex);
        return tex;
    }

    private bool LoadIcons()
    {
        var folder = DesignFiles.IconsFolder;
        if (folder is null || !Directory.Exists(folder))
        {
            Log.Info("DesignIcons folder does not exist at: " + (folder ?? "(no data folder)"));
            return false;
        }
        icons.Clear();
        _iconSlots.Clear();
        if (!TryList(folder, ".png", out var files)) return false;
        foreach (var file in files)
        {
            var sprite = ReadSprite(file);
            _iconSlots.Add(sprite);
            if (sprite is null) continue;
            icons.Add(sprite);
            outfitName_Text = sprite.name;
        }
        return true;
    }

    private static bool TryList(string folder, string extension, out List<string> files)
    {
        try
        {
            files = DesignFiles.List(folder, extension);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn(Path.GetFileName(folder) + " folder could not be listed: " + e.Message);
            files = new List<string>();
            return false;
        }
    }

    private Sprite? ReadSprite(string file)
    {
        if (!File.Exists(file))
        {
            Log.Warn("File does not exist at path: " + file);
            return null;
        }
        var tex = ReadTexture(file);
        if (tex is null)
        {
            Log.Warn("Failed to load sprite from file: " + file);
            return null;
        }
        return new Sprite(tex, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Design i (from 0) becomes kind 115 + i, once per scene; the 31st design and later stay icons only.</summary>
    public void SpawnDesignOutfits(int count)
    {
        outfitDtaSO ??= OutfitData.Default;
        var spawner = EventsManager.DOFireGetItemSpawner();
        for (int i = 0, k = OutfitData.FirstKind; i < count; i++, k++)
        {
            var kind = (ClotheDataType)k;
            if (spawnedClothTypes.Contains(kind)) continue;
            var data = outfitDtaSO.GetCustomClothData(kind);
            if (data is null)
            {
                Log.Warn("Custom data is null: design " + (i + 1) + " and later are kept but not sold (the shop sells " + OutfitData.Count + " designs).");
                return;
            }
            var template = outfitDtaSO.GetTemplateForClothType(data.wearType);
            if (template == null)
            {
                Log.Error("No garment template for designed outfits; " + kind + " not made");
                return;
            }
            var product = EngineObject.Instantiate(template, designOutfitParent);
            product.gameObject.name = kind.ToString();
            product.AssignCustomClothData(data);
            product.icon = IconAt(i) ?? DesignArt.PlainIcon;
            var pickable = product.GetComponent<PickableItem>();
            if (pickable != null) pickable.infoName = data.Name;
            var mat = MaterialAt(i);
            if (mat is not null) DesignArt.Dress(product, mat);
            if (spawner != null)
            {
                spawner.LoadTemplates();
                spawner.AllItemData.products.RemoveAll(p => !p || p.ClotheDataType == kind);
                spawner.AllItemData.products.Add(product);
            }
            spawnedClothTypes.Add(kind);
        }
    }

    public void AddToCart(ClotheDataType type, int count, float price) =>
        pendingCartItems.Add(new CartItemData { ProductType = type, AmountToBuy = count, TotalPrice = price });

    public void TryProcessPendingItems()
    {
        if (pendingCartItems.Count == 0) return;
        var lines = pendingCartItems.ToArray();
        pendingCartItems.Clear();
        foreach (var line in lines) EventsManager.DOFireOnAddToCart(line.ProductType, line.AmountToBuy, line.TotalPrice);
    }
}
