using System.Globalization;
using System.Text;

namespace Quarry.Engine.Tests.Fonts;

/// <summary>A character the game's text uses that the font cannot draw, and where it was found.</summary>
public readonly record struct MissingCharacter(int CodePoint, string File, int Line)
{
    public override string ToString()
    {
        string shown = Rune.IsValid(CodePoint) ? new Rune(CodePoint).ToString() : "?";
        return string.Create(CultureInfo.InvariantCulture, $"U+{CodePoint:X4} '{shown}' in {File}:{Line}");
    }
}

/// <summary>The pieces of the font check: where things are, what chars.txt holds, what is missing.</summary>
public static class FontCoverage
{
    public const string FontPath = "assets/fonts/quarry.otf";
    public const string CharsPath = "assets/fonts/chars.txt";
    public const string StringTablesPath = "assets/strings";

    /// <summary>The folder holding Quarry.slnx, found by walking up from the test's own folder.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quarry.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Quarry.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The code points chars.txt asks for, in file order; line breaks only lay the file out.</summary>
    public static List<int> ReadCharsFile(string text)
    {
        var points = new List<int>();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value != '\n' && rune.Value != '\r') points.Add(rune.Value);
        return points;
    }

    /// <summary>
    /// Every drawable character in the literals of the given sources that <paramref name="font"/> lacks,
    /// once per character and file, with the first line it shows on. Control characters (tabs, line
    /// breaks) are layout, not glyphs, so they are not asked of the font.
    /// </summary>
    public static List<MissingCharacter> FindMissing(IReadOnlySet<int> font, IEnumerable<(string File, string Source)> sources)
    {
        var missing = new List<MissingCharacter>();
        var seen = new HashSet<(int, string)>();
        foreach (var (file, source) in sources)
            foreach (var literal in CSharpStringLiterals.Extract(source))
                foreach (var rune in literal.Text.EnumerateRunes())
                {
                    if (Rune.IsControl(rune) || font.Contains(rune.Value)) continue;
                    if (seen.Add((rune.Value, file))) missing.Add(new MissingCharacter(rune.Value, file, literal.Line));
                }
        return missing;
    }

    /// <summary>
    /// Every drawable character of the string tables' texts that <paramref name="font"/> lacks, once per
    /// character and table, with the key of the first text that shows it.
    /// </summary>
    public static List<(int CodePoint, string Table, string Key)> FindMissingInTables(IReadOnlySet<int> font, IEnumerable<(string Table, IReadOnlyDictionary<string, string> Texts)> tables)
    {
        var missing = new List<(int, string, string)>();
        foreach (var (table, texts) in tables)
        {
            var seen = new HashSet<int>();
            foreach (var (key, text) in texts.OrderBy(t => t.Key, StringComparer.Ordinal))
                foreach (var rune in text.EnumerateRunes())
                    if (!Rune.IsControl(rune) && !font.Contains(rune.Value) && seen.Add(rune.Value)) missing.Add((rune.Value, table, key));
        }
        return missing;
    }

    /// <summary>The string tables of assets/strings, by file name.</summary>
    public static IEnumerable<(string Table, IReadOnlyDictionary<string, string> Texts)> StringTables(string repoRoot)
    {
        foreach (var path in Directory.EnumerateFiles(Path.Combine(repoRoot, StringTablesPath), "*.json").Order(StringComparer.Ordinal))
        {
            var table = StringTable.Parse(File.ReadAllText(path, Encoding.UTF8), Path.GetFileName(path));
            yield return (Path.GetFileName(path), table.Texts);
        }
    }

    /// <summary>The C# files under src/, skipping build output, as paths relative to the repository.</summary>
    public static IEnumerable<(string File, string Source)> SourceFiles(string repoRoot)
    {
        string src = Path.Combine(repoRoot, "src");
        foreach (var path in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(repoRoot, path).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)) continue;
            yield return (relative, File.ReadAllText(path));
        }
    }
}
