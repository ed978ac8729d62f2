using Zentopo.Game.UI;
using Zentopo.IconExport;

// Paints the application icon at every icon-theme size and writes the pictures as
// DIR/NxN/apps/NAME.png, the layout of a hicolor icon theme.
const string Usage = "usage: zentopo-icon-export OUTPUT_DIR ICON_NAME";

if (args.Length != 2 || string.IsNullOrWhiteSpace(args[0]) || !IsPlainName(args[1]))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

try
{
    foreach (int size in AppIcon.ThemeSizes)
    {
        string dir = Path.Combine(args[0], $"{size}x{size}", "apps");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, args[1] + ".png");
        File.WriteAllBytes(path, PngWriter.Encode(AppIcon.Paint(size)));
        Console.WriteLine(path);
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"zentopo-icon-export: {e.Message}");
    return 1;
}
return 0;

// An icon name is one file name: letters, digits, dots, dashes and underscores.
static bool IsPlainName(string name) =>
    name.Length > 0 && name != "." && name != ".." && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');
