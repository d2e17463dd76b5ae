using Gloomkeep.Content.Imaging;

// Compares two screenshots of the same view pixel by pixel: prints how far they differ and, when asked, saves
// them side by side with their difference. Exit 0 when within the allowed share of pixels beyond the
// tolerance, 1 when not, 2 for a bad command line or an unreadable picture.
const string usage = "Usage: Gloomkeep.PixelDiff BEFORE.png AFTER.png [--tolerance N (default 8)] [--share PERCENT (default 0.5)] [--side-by-side OUT.png]";
var files = new List<string>();
int tolerance = 8;
double share = 0.5;
string? sideBySide = null;
for (int i = 0; i < args.Length; i++)
{
    bool hasValue = i + 1 < args.Length;
    switch (args[i])
    {
        case "--tolerance" when hasValue && int.TryParse(args[i + 1], out tolerance) && tolerance >= 0:
            i++;
            break;
        case "--share" when hasValue && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out share) && share >= 0:
            i++;
            break;
        case "--side-by-side" when hasValue:
            sideBySide = args[++i];
            break;
        case var file when !file.StartsWith("--", StringComparison.Ordinal):
            files.Add(file);
            break;
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
}
if (files.Count != 2)
{
    Console.Error.WriteLine(usage);
    return 2;
}
try
{
    var before = PngImage.Read(files[0]);
    var after = PngImage.Read(files[1]);
    var result = PictureComparison.Compare(before, after, tolerance);
    Console.WriteLine(result);
    if (sideBySide is not null) PictureComparison.SideBySide(before, after).Write(sideBySide);
    return result.Within(share / 100) ? 0 : 1;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Gloomkeep.PixelDiff: {ex.Message}");
    return 2;
}
