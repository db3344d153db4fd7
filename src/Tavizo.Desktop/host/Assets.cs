namespace Tavizo.Desktop.Host;

/// <summary>Finds the game's asset files, which the build copies beside the program.</summary>
public static class Assets
{
    public static string FontsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static string Font(string fileName)
    {
        var path = Path.Combine(FontsFolder, fileName);
        if (!File.Exists(path))
            throw new FileNotFoundException($"font {fileName} is missing from {FontsFolder}; the build copies assets/fonts there", path);
        return path;
    }
}
