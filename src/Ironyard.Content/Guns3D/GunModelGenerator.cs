using Ironyard.Content.Guns;

namespace Ironyard.Content.Guns3D;

/// <summary>
/// The "gunmodels" command: builds every gun's first-person model from its blueprint into
/// assets/meshes/guns (all of them take well under a second).
/// </summary>
public static class GunModelGenerator
{
    public static int Run(string[] args)
    {
        string assets = Program.AssetsFolder(args);
        var records = GunCatalogue.Load(GunCatalogue.PathIn(assets));
        string folder = ModelsFolder(assets);
        Directory.CreateDirectory(folder);
        for (int level = 1; level <= records.Count; level++)
        {
            var record = records[level - 1];
            var model = GunModelBuilder.Build(GunBlueprintFactory.Build(record, level));
            var bytes = GunModelFile.Encode(model);
            // The catalogue has already vetted the name as letters and digits, so it is a plain file name.
            File.WriteAllBytes(Path.Combine(folder, record.GunName + GunModelFile.Extension), bytes);
            Console.WriteLine($"{level,2} {record.Family,-10} {record.GunName,-14} {model.TriangleCount,6} triangles {bytes.Length / 1024,4} KB");
        }
        return 0;
    }

    public static string ModelsFolder(string assets) => Path.Combine(assets, "meshes", "guns");
}
