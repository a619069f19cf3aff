using System.Globalization;
using System.Runtime.InteropServices;

namespace Quarry.Engine;

/// <summary>
/// The language the player's system is set to, as a two-letter code ("en", "zh"): from the locale
/// variables a Unix desktop sets (LC_ALL, LC_MESSAGES, LANG, in the order the C library reads them),
/// else from Windows' own setting, else from .NET's culture; "" when none says.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static string Detect() => FromVariables(Environment.GetEnvironmentVariable) is { Length: > 0 } code ? code
        : OperatingSystem.IsWindows() ? FromWindows()
        : CultureInfo.CurrentUICulture.TwoLetterISOLanguageName is { Length: 2 } culture and not "iv" ? culture : "";

    /// <summary>The language of the first locale variable set: "zh_CN.UTF-8" is "zh"; "C" and "POSIX" mean none.</summary>
    public static string FromVariables(Func<string, string?> read)
    {
        foreach (string name in Variables)
        {
            string? value = read(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) return "";
            int end = value.IndexOfAny(['_', '-', '.', '@']);
            string code = (end < 0 ? value : value[..end]).Trim().ToLowerInvariant();
            return code.Length is 2 or 3 && code.All(char.IsAsciiLetterLower) ? code : "";
        }
        return "";
    }

    private static string FromWindows()
    {
        try
        {
            var name = new char[85]; // the longest locale name Windows has
            int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Length, 0);
            if (length <= 1) return "";
            string locale = new string(name, 0, length - 1); // "zh-CN"
            return FromVariables(variable => variable == Variables[0] ? locale : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int size, uint flags);
}
