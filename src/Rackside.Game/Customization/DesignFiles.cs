using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Where saved designs live in the data folder and how their files are named and listed. Both folders list in the
/// same order (name before the number, the number as a number), so the i-th icon and the i-th material belong to
/// the same design.
/// </summary>
public static class DesignFiles
{
    public const string IconsFolderName = "DesignIcons";
    public const string MaterialsFolderName = "DesignedMaterials";
    public const string MaterialCounterKey = "MaterialCounter";
    public const string LastGarmentKey = "LastDesignGarment";
    public const string MaterialsSuffix = "materials.json";

    /// <summary>The data folder of this run, or null for a world that keeps nothing on disk.</summary>
    public static string? DataFolder => Runtime.HasCurrent && Application.persistentDataPath.Length > 0 ? Application.persistentDataPath : null;

    public static string? IconsFolder => DataFolder is { } d ? Path.Combine(d, IconsFolderName) : null;

    public static string? MaterialsFolder => DataFolder is { } d ? Path.Combine(d, MaterialsFolderName) : null;

    /// <summary>Two digits at least: 0 → "00", 7 → "07", 123 → "123".</summary>
    public static string Number(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Template name, "_", the smallest number from 0 with no icon file yet, ".png".</summary>
    public static string NextIconName(string folder, string templateName)
    {
        for (int n = 0; ; n++)
        {
            string name = templateName + "_" + Number(n) + ".png";
            if (!File.Exists(Path.Combine(folder, name)) && !Directory.Exists(Path.Combine(folder, name))) return name;
        }
    }

    public static string MaterialName(string templateName, int counter) => templateName + "_" + Number(counter);

    /// <summary>The regular files of a folder ending in <paramref name="extension"/>, in design order.</summary>
    public static List<string> List(string folder, string extension)
    {
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(folder))
        {
            if (f.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) files.Add(f);
        }
        files.Sort((a, b) => CompareNames(Path.GetFileName(a), Path.GetFileName(b)));
        return files;
    }

    /// <summary>Ordinal, except that runs of digits compare by their value ("Shirt_9" before "Shirt_10").</summary>
    public static int CompareNames(string a, string b)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var da = a.AsSpan(si, i - si).TrimStart('0');
                var db = b.AsSpan(sj, j - sj).TrimStart('0');
                if (da.Length != db.Length) return da.Length.CompareTo(db.Length);
                int c = da.SequenceCompareTo(db);
                if (c != 0) return c;
                continue;
            }
            if (a[i] != b[j]) return a[i].CompareTo(b[j]);
            i++;
            j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }

    /// <summary>
    /// The full path of a texture named in a material file, when it is a regular file inside the materials folder
    /// (directly or below, and not through a link leading out); null otherwise. A bare or relative name counts from
    /// the folder, so designs survive the data folder being moved.
    /// </summary>
    public static string? ResolveTexture(string materialsFolder, string texturePath, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(texturePath))
        {
            why = "no texture path";
            return null;
        }
        string root, full;
        try
        {
            root = Path.GetFullPath(materialsFolder);
            full = Path.GetFullPath(Path.IsPathRooted(texturePath) ? texturePath : Path.Combine(root, texturePath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = "the path is not usable (" + e.Message + ")";
            return null;
        }
        if (!Inside(root, full))
        {
            why = "the path is outside the " + MaterialsFolderName + " folder";
            return null;
        }
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !Inside(root, Path.GetFullPath(target.FullName)))
                {
                    why = "the file is a link leading outside the " + MaterialsFolderName + " folder";
                    return null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "the file cannot be inspected (" + e.Message + ")";
            return null;
        }
        return full;
    }

    private static bool Inside(string root, string full)
    {
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
