namespace Ironyard.Content;

/// <summary>
/// The content generators: every picture, sound, mesh and level layout of the game is made here and
/// committed under assets/. Each command rewrites its own folder and nothing else.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Commands = new()
    {
        ["sounds"] = ("synthesise every sound cue, gunshot family, voice line and music loop into assets/sounds", Audio.SoundGenerator.Run),
        ["guns"] = ("draw the 46 gun pictures into assets/pictures/AllGuns", Guns.GunPictureGenerator.Run),
        ["gunmodels"] = ("build the 46 first-person gun models into assets/meshes/guns", Guns3D.GunModelGenerator.Run),
        ["maps"] = ("build the three maps into assets/meshes and assets/data/maps", Maps.MapGenerator.Run),
        ["levels"] = ("write the level and wave catalogues and build every level layout into assets/data/levels", Levels.LevelGenerator.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("usage: Ironyard.Content <command> [--assets DIR]");
            foreach (var (name, (help, _)) in Commands)
                Console.Error.WriteLine($"  {name,-10} {help}");
            return 2;
        }
        return command.Run(args[1..]);
    }

    /// <summary>The assets folder: --assets DIR, else the repository's assets/ found above the working folder.</summary>
    public static string AssetsFolder(string[] args)
    {
        int i = Array.IndexOf(args, "--assets");
        if (i >= 0 && i + 1 < args.Length)
            return Path.GetFullPath(args[i + 1]);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ironyard.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("no Ironyard.slnx above the working folder; pass --assets DIR");
    }
}
