using System.Globalization;
using System.Text;

namespace Quarry.Engine.Tests.Fonts;

/// <summary>One string or char literal found in C# source: its decoded text and the line it starts on.</summary>
public readonly record struct SourceLiteral(string Text, int Line);

/// <summary>
/// Pulls the text of every string and char literal out of C# source — regular, verbatim, interpolated
/// and raw — so the font check sees what the game can show. It is a scanner, not a parser: enough to
/// step over comments, preprocessor lines and the code inside interpolation holes (whose own nested
/// literals are collected too). Escapes in regular literals are decoded, so "\u51FB" counts as 击.
/// Raw literals are taken as written, holes included, which can only add ASCII code.
/// </summary>
public static class CSharpStringLiterals
{
    public static List<SourceLiteral> Extract(string source)
    {
        var found = new List<SourceLiteral>();
        var scanner = new Scanner(source, found);
        scanner.ScanCode(inHole: false);
        return found;
    }

    private sealed class Scanner(string s, List<SourceLiteral> found)
    {
        private int _i;
        private List<int>? _lineStarts;

        private char At(int k) => k < s.Length ? s[k] : '\0';

        private int LineOf(int k)
        {
            if (_lineStarts is null)
            {
                _lineStarts = [0];
                for (int j = 0; j < s.Length; j++) if (s[j] == '\n') _lineStarts.Add(j + 1);
            }
            int at = _lineStarts.BinarySearch(k);
            return (at >= 0 ? at : ~at - 1) + 1;
        }

        /// <summary>Scans code; inside an interpolation hole, returns after the '}' that closes it.</summary>
        public void ScanCode(bool inHole)
        {
            int depth = 0;
            bool lineStart = true;
            while (_i < s.Length)
            {
                char c = s[_i];
                if (c == '\n') { lineStart = true; _i++; continue; }
                if (char.IsWhiteSpace(c)) { _i++; continue; }
                if (lineStart && c == '#' && !inHole) { SkipToLineEnd(); continue; }
                lineStart = false;

                if (c == '/' && At(_i + 1) == '/') { SkipToLineEnd(); continue; }
                if (c == '/' && At(_i + 1) == '*')
                {
                    int close = s.IndexOf("*/", _i + 2, StringComparison.Ordinal);
                    _i = close < 0 ? s.Length : close + 2;
                    continue;
                }
                if (c == '\'') { ReadChar(); continue; }
                if (StartsString()) { ReadString(); continue; }
                if (inHole)
                {
                    if (c == '{') depth++;
                    else if (c == '}')
                    {
                        if (depth == 0) { _i++; return; }
                        depth--;
                    }
                }
                _i++;
            }
        }

        private void SkipToLineEnd()
        {
            int nl = s.IndexOf('\n', _i);
            _i = nl < 0 ? s.Length : nl;
        }

        private bool StartsString()
        {
            int k = _i;
            while (At(k) == '$') k++;
            if (At(k) == '@') k++;
            while (At(k) == '$') k++;
            return At(k) == '"';
        }

        private void ReadString()
        {
            int startLine = LineOf(_i);
            int dollars = 0;
            bool verbatim = false;
            while (s[_i] != '"')
            {
                if (s[_i] == '$') dollars++; else verbatim = true;
                _i++;
            }
            int quotes = 0;
            while (At(_i + quotes) == '"') quotes++;

            if (quotes >= 3 && !verbatim) { ReadRaw(quotes, startLine); return; }
            if (quotes == 2 && !verbatim) { _i += 2; found.Add(new SourceLiteral("", startLine)); return; }
            _i++; // opening quote; a verbatim "" right after it is an escaped quote, handled below

            var text = new StringBuilder();
            while (_i < s.Length)
            {
                char c = s[_i];
                if (c == '"')
                {
                    if (verbatim && At(_i + 1) == '"') { text.Append('"'); _i += 2; continue; }
                    _i++;
                    break;
                }
                if (!verbatim && c == '\n') break; // unterminated: stop at the line's end
                if (!verbatim && c == '\\') { AppendEscape(text); continue; }
                if (dollars > 0 && (c == '{' || c == '}'))
                {
                    if (At(_i + 1) == c) { text.Append(c); _i += 2; continue; }
                    if (c == '{')
                    {
                        _i++;
                        ScanCode(inHole: true); // the hole's code, and any literal inside it
                        continue;
                    }
                }
                text.Append(c);
                _i++;
            }
            found.Add(new SourceLiteral(text.ToString(), startLine));
        }

        private void ReadRaw(int quotes, int startLine)
        {
            string fence = new('"', quotes);
            int open = _i + quotes;
            int close = s.IndexOf(fence, open, StringComparison.Ordinal);
            int end = close < 0 ? s.Length : close;
            found.Add(new SourceLiteral(s[open..end], startLine));
            _i = close < 0 ? s.Length : close + quotes;
            while (At(_i) == '"') _i++; // a raw literal may end in more quotes than it opened with
        }

        private void ReadChar()
        {
            int startLine = LineOf(_i);
            _i++;
            var text = new StringBuilder();
            while (_i < s.Length && s[_i] != '\'' && s[_i] != '\n')
            {
                if (s[_i] == '\\') AppendEscape(text);
                else text.Append(s[_i++]);
            }
            if (At(_i) == '\'') _i++;
            found.Add(new SourceLiteral(text.ToString(), startLine));
        }

        /// <summary>Decodes the escape at the backslash under the cursor and steps past it.</summary>
        private void AppendEscape(StringBuilder text)
        {
            char e = At(_i + 1);
            _i += 2;
            switch (e)
            {
                case 'n': text.Append('\n'); return;
                case 't': text.Append('\t'); return;
                case 'r': text.Append('\r'); return;
                case '0': text.Append('\0'); return;
                case 'a': text.Append('\a'); return;
                case 'b': text.Append('\b'); return;
                case 'f': text.Append('\f'); return;
                case 'v': text.Append('\v'); return;
                case 'e': text.Append('\u001B'); return;
                case 'u': AppendHex(text, 4, 4); return;
                case 'U': AppendHex(text, 8, 8); return;
                case 'x': AppendHex(text, 1, 4); return;
                default: if (e != '\0') text.Append(e); return; // \" \' \\
            }
        }

        private void AppendHex(StringBuilder text, int min, int max)
        {
            int n = 0;
            while (n < max && Uri.IsHexDigit(At(_i + n))) n++;
            if (n < min) return; // not a valid escape; the compiler would refuse it anyway
            int value = int.Parse(s.AsSpan(_i, n), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            _i += n;
            if (Rune.IsValid(value)) text.Append(new Rune(value).ToString());
            else text.Append((char)Math.Min(value, 0xFFFF)); // a lone surrogate: left for the check to flag
        }
    }
}
