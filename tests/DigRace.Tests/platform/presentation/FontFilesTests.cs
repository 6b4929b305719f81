using DigRace.Platform.Raylib;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Presentation;

/// <summary>The UI font's lookup: the usual paths first, then fontconfig, here given a fake font folder of its own.</summary>
public class FontFilesTests
{
    /// <summary>A fontconfig setup that knows only <paramref name="fonts"/>, for fc-match run with it.</summary>
    private static Dictionary<string, string> FakeFontconfig(TempFolder folder, string fonts)
    {
        var config = folder.File("fonts.conf");
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>{fonts}</dir><cachedir>{folder.File("cache")}</cachedir></fontconfig>
            """);
        return new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config };
    }

    [Fact]
    public void AUsualPathThatExists_IsTakenFirst()
    {
        using var folder = new TempFolder();
        var usual = folder.File("Usual.ttf");
        File.WriteAllText(usual, "");
        Assert.Equal(usual, FontFiles.Find(bold: false, [folder.File("missing.ttf"), usual], FakeFontconfig(folder, folder.File("none"))));
    }

    [FontconfigFact]
    public void WithoutTheUsualPaths_FontconfigFindsAFontInItsFolders_OrNothingWhereThereIsNone()
    {
        var real = FontconfigFactAttribute.SomeFont!;
        using var folder = new TempFolder();
        var fonts = folder.File("fonts");
        Directory.CreateDirectory(fonts);
        var fake = Path.Combine(fonts, "FakeSans.ttf");
        File.Copy(real, fake);
        File.WriteAllText(Path.Combine(fonts, "Bitmap.pcf"), "not a font the window can read");

        string[] nowhere = [folder.File("missing.ttf")];
        Assert.Equal(fake, FontFiles.Find(bold: false, nowhere, FakeFontconfig(folder, fonts)));
        Assert.Equal(fake, FontFiles.Find(bold: true, nowhere, FakeFontconfig(folder, fonts)));

        var empty = folder.File("empty");
        Directory.CreateDirectory(empty);
        Assert.Null(FontFiles.Find(bold: false, nowhere, FakeFontconfig(folder, empty)));
    }
}

/// <summary>A test that runs fontconfig on a copy of a real font; skipped where there is no fontconfig or no font to copy.</summary>
public sealed class FontconfigFactAttribute : FactAttribute
{
    public static string? SomeFont => FontFiles.Regular.Concat(FontFiles.Bold).FirstOrDefault(File.Exists);

    public FontconfigFactAttribute()
    {
        if (!new[] { "/usr/bin/fc-match", "/usr/local/bin/fc-match" }.Any(File.Exists)) Skip = "fontconfig is not installed (apt-get install fontconfig)";
        else if (SomeFont is null) Skip = "no font in the usual places to give the fake font folder (apt-get install fonts-dejavu-core)";
    }
}
