/*
 * Checks how localised texts are looked up, formatted and parsed, how an interface text bound to a
 * key follows the language, and how a language code is read from locale variables. Most tests put
 * an English and a Chinese table into the Strings system of a fresh headless host, then switch
 * Language and compare what comes back. English goes in first, which makes it both the starting
 * language and the fallback for keys that Chinese lacks. The parser and locale tests need no host.
 */
using Quarry.Tests;

namespace Quarry.Engine.Tests.Language;

public class StringsTests
{
    private static Strings TwoLanguages(HeadlessHost host)
    {
        Strings strings = host.Runtime.GetSystem<Strings>();
        // The order of the two calls matters: the tests expect the first table to be the language
        // at the start and the one read when another lacks a key. "only.en" is missing from "zh"
        // to exercise that.
        strings.Add("en", StringTable.Parse("""{ "menu.hunt": "HUNT", "hunt.goal": "Kill {0} {1} in {2} seconds...", "only.en": "English only" }""", "en.json"));
        strings.Add("zh", StringTable.Parse("""{ "menu.hunt": "HUNT", "hunt.goal": "击败 {0} {1} 在 {2} 秒内..." }""", "zh.json"));
        return strings;
    }

    [Fact]
    public void TextsComeFromTheChosenLanguageAndFillTheirPlacesTheInvariantWay()
    {
        Strings strings = TwoLanguages(new HeadlessHost());
        Assert.Equal("en", strings.Language);
        // 120.5 has to print with a point on every machine, also where the culture writes a
        // decimal comma.
        Assert.Equal("Kill 3 T-Rex in 120.5 seconds...", strings.Format("hunt.goal", 3, "T-Rex", 120.5));
        strings.Language = "zh";
        Assert.Equal("击败 3 T-Rex 在 120 秒内...", strings.Format("hunt.goal", 3, "T-Rex", 120));
    }

    [Fact]
    public void AKeyTheLanguageLacksReadsFromTheFirstTableAndOneNoTableHasShowsItselfLoggedOnce()
    {
        Strings strings = TwoLanguages(new HeadlessHost());
        strings.Language = "zh";
        Assert.Equal("English only", strings.Get("only.en"));
        using var log = new LogCapture("menu.nowhere");
        Assert.Equal("menu.nowhere", strings.Get("menu.nowhere"));
        // The same lookup runs twice so that the single error below proves logging once per key,
        // not once per call.
        Assert.Equal("menu.nowhere", strings.Get("menu.nowhere"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ALanguageWithoutATableIsRefusedAndTheTextsStay()
    {
        Strings strings = TwoLanguages(new HeadlessHost());
        // An unchanged Version after the refusal shows that a failed switch does not count as a
        // change of texts.
        int version = strings.Version;
        using var log = new LogCapture("\"fr\"");
        strings.Language = "fr";
        Assert.Equal("en", strings.Language);
        Assert.Equal(version, strings.Version);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void PlacesThatCannotBeFilledShowTheTextAsItIs()
    {
        var host = new HeadlessHost();
        Strings strings = host.Runtime.GetSystem<Strings>();
        strings.Add("en", StringTable.Parse("""{ "bad": "Kill {0} in {7}" }""", "en.json"));
        // Only one argument is given, so {7} has no value. The whole text then comes back raw, and
        // even {0} is not replaced by 3.
        Assert.Equal("Kill {0} in {7}", strings.Format("bad", 3));
    }

    /// <summary>
    /// Each row gives a name, the JSON, how many texts survive and a fragment of the reported
    /// problem.
    /// </summary>
    public static TheoryData<string, string, int, string> Damaged => new()
    {
        { "not JSON", "{ \"a\": ", 0, "not JSON" },
        { "an array", "[ \"a\" ]", 0, "no object" },
        { "a value that is no text", "{ \"a\": \"A\", \"b\": 2 }", 1, "\"b\" is no text" },
        { "a key twice", "{ \"a\": \"A\", \"a\": \"B\" }", 1, "\"a\" comes twice" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedTableKeepsWhatItCanAndSaysWhatItCouldNot(string name, string json, int kept, string problem)
    {
        using var log = new LogCapture("broken.json");
        StringTable table = StringTable.Parse(json, "broken.json");
        Assert.True(kept == table.Texts.Count, name);
        Assert.Contains(table.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.NotEmpty(log.Errors);
        // For the key that comes twice this proves that the first value, "A", wins over the later
        // "B".
        if (kept > 0) Assert.Equal("A", table.Texts["a"]);
    }

    [Fact]
    public void AKeyedTextFollowsTheLanguageAndLetsGoOfTheKeyWhenTheCodeSetsIt()
    {
        var host = new HeadlessHost();
        Strings strings = TwoLanguages(host);
        Text goal = InterfaceBuilder.Text(InterfaceBuilder.ScreenCanvas("Canvas").SceneObject, "Goal", "", 30f);
        goal.Key = "hunt.goal";
        Assert.Equal("Kill {0} {1} in {2} seconds...", goal.Content);
        strings.Language = "zh";
        // The new language is checked only after a frame has run, so nothing here promises that
        // Content changes sooner.
        host.RunFrame();
        Assert.Equal("击败 {0} {1} 在 {2} 秒内...", goal.Content);
        goal.Content = "set by the code";
        // Content set by hand drops the key, so a later switch of language has nothing to look up
        // and cannot overwrite it.
        Assert.Null(goal.Key);
        strings.Language = "en";
        Assert.Equal("set by the code", goal.Content);
    }

    [Fact]
    public void AKeyedTextInCapitalsShowsItsKeysTextInCapitals()
    {
        var host = new HeadlessHost();
        TwoLanguages(host);
        Text only = InterfaceBuilder.Text(InterfaceBuilder.ScreenCanvas("Canvas").SceneObject, "Only", "", 30f);
        only.Key = "only.en";
        only.Capitals = true;
        Assert.Equal("ENGLISH ONLY", only.Content);
    }

    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "zh")]
    [InlineData(null, "en_GB.UTF-8", "zh_CN.UTF-8", "en")]  // LC_MESSAGES before LANG
    [InlineData("zh_TW", "en_GB.UTF-8", "de_DE", "zh")]     // LC_ALL before all
    [InlineData("", "", "fr", "fr")]
    [InlineData(null, null, "C.UTF-8", "")]
    [InlineData(null, null, "POSIX", "")]
    [InlineData(null, null, "sr@latin", "sr")]
    [InlineData(null, null, null, "")]
    [InlineData(null, null, "12_XX", "")]
    public void TheSystemsLanguageIsTheFirstLocaleVariableSet(string? all, string? messages, string? lang, string expected)
    {
        // A dictionary takes the place of the environment, with null for an unset variable. An
        // empty value is passed over like an unset one, and "zh_CN.UTF-8" is cut down to "zh".
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromVariables(n => variables.GetValueOrDefault(n)));
    }
}
