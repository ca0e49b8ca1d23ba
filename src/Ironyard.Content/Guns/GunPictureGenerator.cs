using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns;

/// <summary>
/// The "guns" command: reads the catalogue and draws every gun's picture into assets/pictures/AllGuns.
/// "--only 3,17" redraws just those levels.
/// </summary>
public static class GunPictureGenerator
{
    public static int Run(string[] args)
    {
        string assets = Program.AssetsFolder(args);
        var records = GunCatalogue.Load(GunCatalogue.PathIn(assets));
        string folder = PicturesFolder(assets);
        Directory.CreateDirectory(folder);

        var only = OnlyLevels(args);
        var levels = Enumerable.Range(1, records.Count).Where(level => only == null || only.Contains(level)).ToArray();
        // Every picture depends on its own record only, so they are drawn side by side.
        Parallel.ForEach(levels, level =>
        {
            var record = records[level - 1];
            using var picture = GunPictureRenderer.Render(GunBlueprintFactory.Build(record, level));
            File.WriteAllBytes(PicturePath(folder, record), PngFile.Encode(picture));
        });
        foreach (int level in levels)
            Console.WriteLine($"{level,2} {records[level - 1].Family,-10} {records[level - 1].GunName}");
        return 0;
    }

    public static string PicturesFolder(string assets) => Path.Combine(assets, "pictures", "AllGuns");

    /// <summary>The picture file of a record; the catalogue has already vetted the name as letters and digits.</summary>
    public static string PicturePath(string folder, GunRecord record) => Path.Combine(folder, record.GunName + ".png");

    private static HashSet<int>? OnlyLevels(string[] args)
    {
        int i = Array.IndexOf(args, "--only");
        if (i < 0 || i + 1 >= args.Length)
            return null;
        return args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(int.Parse).ToHashSet();
    }
}
