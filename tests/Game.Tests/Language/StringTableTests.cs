/*
 * Checks the English and Chinese string tables against each other and against the source code that
 * uses them. Tables reads them through a headless runtime, and Texts narrows that to one
 * language's map from key to text. On these maps the tests compare keys and numbered places, pin
 * the designed wording and look for stray Chinese characters. The last test instead scans the C#
 * sources under src/Game for quoted keys, so it must run from a folder inside the repository.
 */
using System.Text.RegularExpressions;
using Quarry.Engine;
using Quarry.Game.Language;

namespace Quarry.Game.Tests.Language;

/// <summary>The string tables as shipped: the same keys in every language, the same places to fill, and every key the code names.</summary>
public partial class StringTableTests
{
    /// <summary>
    /// Climbs from the folder of the running tests, parent by parent, until one holds Quarry.slnx.
    /// Past the drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quarry.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Quarry.slnx above the tests");
    }

    private static Strings Tables() => GameStrings.For(new HeadlessHost().Runtime);

    /// <summary>
    /// A language without a table fails here with a null reference, before any assertion of the
    /// calling test.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Texts(string language) => Tables().Table(language)!.Texts;

    [Fact]
    public void Every_language_has_a_table_that_reads_without_a_problem()
    {
        Strings strings = Tables();
        Assert.Equal(GameStrings.Languages, strings.Languages);
        foreach (string language in GameStrings.Languages)
        {
            StringTable table = strings.Table(language)!;
            Assert.Empty(table.Problems);
            // A table that parses without a problem could still be nearly empty, and then the
            // comparisons below would prove little.
            Assert.True(table.Texts.Count > 100, $"{language} holds only {table.Texts.Count} texts");
        }
    }

    [Fact]
    public void Every_key_is_in_both_tables_with_the_same_places_to_fill()
    {
        IReadOnlyDictionary<string, string> en = Texts(GameStrings.English), zh = Texts(GameStrings.Chinese);
        Assert.Empty(en.Keys.Except(zh.Keys));
        Assert.Empty(zh.Keys.Except(en.Keys));
        foreach (string key in en.Keys)
            Assert.True(Places(en[key]).SetEquals(Places(zh[key])), $"\"{key}\" fills {{{string.Join(",", Places(en[key]))}}} in English and {{{string.Join(",", Places(zh[key]))}}} in Chinese");
    }

    /// <summary>
    /// A set ignores order and repetition, so a translation may move its places: "{1} by {0}"
    /// matches "{0} {1}", while a text that lacks {1} does not.
    /// </summary>
    private static HashSet<string> Places(string text) => PlaceRegex().Matches(text).Select(m => m.Value).ToHashSet();

    public static TheoryData<string, string> DesignedTexts => new()
    {
        // the game's designed texts, shown in Chinese mode exactly as they were designed
        { "hunt.objective", "击败 {0} {1} 在 {2} 秒内..." },
        { "hunt.shot.body", "身体 射击 +20" },
        { "hunt.shot.head", "头部 射击 +40" },
        { "hunt.shot.wrong", "哦！你没有击败选定的动物. \n-10" },
        { "hunt.score", "分数 SCORE" },
        { "hunt.kills", "击败" },
        { "hunt.revive.time", "获得额外时间..." },
        { "hunt.revive.life", "获得额外生命..." },
        { "hunt.result.head", "头部射击 :" },
        { "hunt.result.body", "身体射击 :" },
        { "hunt.result.score", "你的分数 :" },
        { "menu.play", "PLAY" },
        { "menu.forbidden", "YOU CAN'T HUNT {0} BY {1}" },
    };

    [Theory]
    [MemberData(nameof(DesignedTexts))]
    public void Chinese_mode_shows_the_designed_texts_and_English_mode_none_of_their_Chinese(string key, string designed)
    {
        Assert.Equal(designed, Texts(GameStrings.Chinese)[key]);
        Assert.DoesNotMatch(ChineseRegex(), Texts(GameStrings.English)[key]);
    }

    [Fact]
    public void No_English_text_holds_a_Chinese_character()
    {
        foreach (var (key, text) in Texts(GameStrings.English))
            if (key != "language.name") Assert.False(ChineseRegex().IsMatch(text), $"\"{key}\" is \"{text}\" in the English table");
    }

    [Fact]
    public void Every_key_the_code_names_is_in_the_tables()
    {
        IReadOnlyDictionary<string, string> en = Texts(GameStrings.English);
        // The part before the first dot, such as "hunt" in "hunt.shot.body". An English key
        // without a dot would make IndexOf return -1 and the slice throw.
        var prefixes = en.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet();
        var missing = new List<string>();
        string src = Path.Combine(Root(), "src", "Game");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyLiteralRegex().Matches(File.ReadAllText(file)))
            {
                string key = m.Groups[1].Value;
                // a key's beginning, joined to the rest in the code ("action." + name), is no key of its own
                if (key.EndsWith('.') || !prefixes.Contains(key[..key.IndexOf('.')])) continue;
                // Collected rather than asserted at once, so one run reports every missing key
                // with its file.
                if (!en.ContainsKey(key)) missing.Add($"{Path.GetRelativePath(Root(), file)}: \"{key}\"");
            }
        }
        Assert.True(missing.Count == 0, "keys the code names that no table has:\n  " + string.Join("\n  ", missing));
    }

    [GeneratedRegex(@"\{[0-9]+\}")]
    private static partial Regex PlaceRegex();

    /// <summary>
    /// Covers U+4E00 to U+9FFF only: full-width punctuation such as "！" does not count as Chinese
    /// here.
    /// </summary>
    [GeneratedRegex(@"[\u4e00-\u9fff]")]
    private static partial Regex ChineseRegex();

    /// <summary>
    /// Matches a whole quoted literal that starts with lower-case letters and a dot. "Binding.Fire"
    /// fails on its capital; "action." matches because the rest may be empty, and the scan then
    /// skips it.
    /// </summary>
    [GeneratedRegex("\"([a-z]+\\.[A-Za-z0-9.\\- ]*)\"")]
    private static partial Regex KeyLiteralRegex();
}
