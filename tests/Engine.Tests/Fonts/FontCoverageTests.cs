/*
 * Compares the characters the game's font maps with three sources: chars.txt, the string literals
 * of the code and the values of the string tables. The tests of real assets reach them through
 * Root, so a new text or a rebuilt font can fail them with no change here. The remaining tests
 * give FindMissing, FindMissingInTables and CSharpStringLiterals.Extract small made-up input with
 * known answers, because the asset checks are only as good as those helpers. No state is shared:
 * each test reads the font, list or tables it needs.
 */
using System.Text;

namespace Quarry.Engine.Tests.Fonts;

/// <summary>
/// The game draws its texts with a subset font that holds only the characters of chars.txt. These
/// checks fail when a text in the code needs a character the font lacks, or when the font and
/// chars.txt have drifted apart, instead of the player finding a box where a word should be.
/// </summary>
public class FontCoverageTests
{
    private static string Root => FontCoverage.RepoRoot();

    private static HashSet<int> GameFont() => OpenTypeCmap.ReadCodePoints(Path.Combine(Root, FontCoverage.FontPath));

    private static List<int> CharsFile() =>
        FontCoverage.ReadCharsFile(File.ReadAllText(Path.Combine(Root, FontCoverage.CharsPath), Encoding.UTF8));

    /// <summary>
    /// ConvertFromUtf32 throws on surrogate values, so the points must be whole code points. The
    /// failure messages are built even when a check passes; an empty list then simply gives an
    /// empty string.
    /// </summary>
    private static string Describe(IEnumerable<int> points) =>
        string.Join(", ", points.Select(p => $"U+{p:X4} '{char.ConvertFromUtf32(p)}'"));

    [Fact]
    public void CharsFileIsSortedWithoutRepeatsAndHoldsPrintableAscii()
    {
        var points = CharsFile();
        // Strictly less catches both faults at once: equal neighbours are a repeat, a falling pair
        // is a break in the order.
        for (int i = 1; i < points.Count; i++)
            Assert.True(points[i - 1] < points[i],
                $"chars.txt is out of order or repeats at U+{points[i - 1]:X4} then U+{points[i]:X4}");
        // The second argument is a count: 0x7F - 0x20 = 95 characters, from the space at 0x20 to
        // '~' at 0x7E.
        var lacking = Enumerable.Range(0x20, 0x7F - 0x20).Except(points).ToList();
        Assert.True(lacking.Count == 0, $"chars.txt lacks printable ASCII: {Describe(lacking)}");
        // Control characters are not drawn, so neither they nor DEL (0x7F) may come back from
        // ReadCharsFile as characters to include.
        Assert.DoesNotContain(points, p => p < 0x20 || p == 0x7F);
    }

    [Fact]
    public void FontMapsExactlyTheCharactersOfCharsFile()
    {
        var font = GameFont();
        var wanted = CharsFile();
        var notInFont = wanted.Where(p => !font.Contains(p)).ToList();
        // Mappings below 0x20 are let through, since chars.txt may not list control characters and
        // the font would otherwise fail for carrying one.
        var notAsked = font.Where(p => !wanted.Contains(p) && p >= 0x20).Order().ToList();
        Assert.True(notInFont.Count == 0,
            $"quarry.otf lacks characters of chars.txt (run assets/fonts/make-font.sh; if it still lacks them, Noto Sans CJK SC has no such glyph): {Describe(notInFont)}");
        Assert.True(notAsked.Count == 0,
            $"quarry.otf holds characters chars.txt no longer lists (run assets/fonts/make-font.sh): {Describe(notAsked)}");
    }

    [Fact]
    public void EveryCharacterInTheCodesTextsIsInTheFont()
    {
        var sources = FontCoverage.SourceFiles(Root).ToList();
        // With no sources nothing could be missing, and the test would pass without having checked
        // anything.
        Assert.NotEmpty(sources);
        var missing = FontCoverage.FindMissing(GameFont(), sources);
        Assert.True(missing.Count == 0,
            "the font cannot draw these characters; add them to assets/fonts/chars.txt and run make-font.sh:\n  "
            + string.Join("\n  ", missing));
    }

    [Fact]
    public void EveryCharacterOfTheStringTablesIsInTheFont()
    {
        var tables = FontCoverage.StringTables(Root).ToList();
        // Guards against passing on too few tables, as when the folder is moved or a language is
        // not found.
        Assert.True(tables.Count >= 2, "there should be a string table for each language in assets/strings");
        var missing = FontCoverage.FindMissingInTables(GameFont(), tables);
        Assert.True(missing.Count == 0,
            "the font cannot draw these characters of the string tables; run assets/fonts/make-font.sh:\n  "
            + string.Join("\n  ", missing.Select(m => $"U+{m.CodePoint:X4} '{char.ConvertFromUtf32(m.CodePoint)}' in {m.Table}, \"{m.Key}\"")));
    }

    [Fact]
    public void ACharacterATableNeedsAndTheFontLacksIsReportedWithItsTableAndKey()
    {
        var font = new HashSet<int> { 'a', ' ', 0x51FB };
        // The font has 击 but not 秒, which stands three times under two keys. One report is
        // expected, under "a.second", which sorts before "b.first" though it is added later. The
        // line break in "b.first" is not in the font either, yet must not be reported.
        var tables = new (string, IReadOnlyDictionary<string, string>)[]
        {
            ("zh.json", new Dictionary<string, string> { ["b.first"] = "击 秒\n", ["a.second"] = "秒秒" }),
            ("en.json", new Dictionary<string, string> { ["x"] = "a" }),
        };
        Assert.Equal([(0x79D2, "zh.json", "a.second")], FontCoverage.FindMissingInTables(font, tables));
    }

    [Fact]
    public void MissingCharactersAreReportedWithCodePointFileAndLine()
    {
        var font = new HashSet<int> { 'a', 'b', ' ', 0x51FB };
        var sources = new[]
        {
            ("src/A.cs", "var s = \"a\\tb\\n击😀\";\n// 龙 is only a comment\nvar t = '秒';"),
            ("src/B.cs", "Log.Info($\"{n} 😀 😀\");"),
        };
        var missing = FontCoverage.FindMissing(font, sources);
        Assert.Equal(
            [new MissingCharacter(0x1F600, "src/A.cs", 1), new MissingCharacter(0x79D2, "src/A.cs", 3), new MissingCharacter(0x1F600, "src/B.cs", 1)],
            missing);
        Assert.Equal("U+1F600 '😀' in src/A.cs:1", missing[0].ToString());
        Assert.Equal("U+79D2 '秒' in src/A.cs:3", missing[1].ToString());
    }

    /// <summary>
    /// Each row holds a name, a source and the texts expected, in order. Holes of ordinary
    /// interpolated strings are dropped and the text around them joined, so "击败 {count} 在" leaves
    /// two spaces. A literal inside a hole comes before the string around it. Raw strings keep
    /// their line breaks, indentation and holes as written.
    /// </summary>
    public static TheoryData<string, string, string[]> Literals => new()
    {
        { "regular", "var s = \"击败 \" + n;", ["击败 "] },
        { "escapes decoded", "x = \"\\u51FB\\U0001F600\\x41\\\"q\\\\\";", ["击😀A\"q\\"] },
        { "verbatim with doubled quotes", "p = @\"C:\\dir \"\"秒\"\"\";", ["C:\\dir \"秒\""] },
        { "verbatim starting with a quote", "p = @\"\"\"x\";", ["\"x"] },
        { "empty", "a = \"\"; b = @\"\";", ["", ""] },
        { "interpolated", "s = $\"击败 {count} 在 {t:0.#} 秒内...\";", ["击败  在  秒内..."] },
        { "interpolated with braces escaped", "s = $\"{{生命}}\";", ["{生命}"] },
        { "literal nested in a hole", "s = $\"{(a ? \"败\" : \"b\")}秒\";", ["败", "b", "秒"] },
        { "verbatim interpolated", "s = $@\"\\{x}\"\"时\"\"\"; t = @$\"间\";", ["\\\"时\"", "间"] },
        { "raw", "s = \"\"\"\n    他说 \"额外\"\n    \"\"\";", ["\n    他说 \"额外\"\n    "] },
        { "raw interpolated", "s = $$\"\"\"{{n}} 时间\"\"\";", ["{{n}} 时间"] },
        { "char literals", "c = '击'; q = '\\''; u = '\\u79D2';", ["击", "'", "秒"] },
        { "comments skipped", "// 龙 \"no\"\n/* don't \"x\" */ s = \"a//b /*c*/\";", ["a//b /*c*/"] },
        { "preprocessor lines skipped", "#region Don't \"panic\"\ns = \"秒\";\n#endregion", ["秒"] },
        { "verbatim identifier is not a string", "var @class = 1; s = \"k\";", ["k"] },
    };

    [Theory]
    [MemberData(nameof(Literals))]
    public void ExtractsEveryLiteralKind(string name, string source, string[] expected)
    {
        var texts = CSharpStringLiterals.Extract(source).Select(l => l.Text).ToArray();
        // The order of the texts counts as well as their content, and the two empty strings of the
        // "empty" row must both be found.
        Assert.True(expected.SequenceEqual(texts), $"{name}: got [{string.Join(" | ", texts)}]");
    }

    [Fact]
    public void LiteralsCarryTheLineTheyStartOn()
    {
        var found = CSharpStringLiterals.Extract("a();\n\nb(\"one\");\nc(@\"two\nlines\", \"three\");");
        Assert.Equal([3, 4, 5], found.Select(l => l.Line));
    }
}
