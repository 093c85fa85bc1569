using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Slashline.Game.Settings;

/// <summary>
/// Turns the JSON reader's complaint into where a designer should look and what was expected there,
/// in their words: "line 3, column 18: expected ',' after the value, found '"'". The reader reports
/// a missing comma where the next key starts, often on the next line; the fault is shown where the
/// comma belongs, right after the value before it.
/// </summary>
internal static partial class JsonSyntaxFault
{
    /// <summary>"line L, column C: not valid JSON: what was expected" for <paramref name="e"/>, thrown while reading <paramref name="json"/>.</summary>
    public static string Describe(string json, JsonException e)
    {
        int at = Offset(json, (int)(e.LineNumber ?? 0), (int)(e.BytePositionInLine ?? 0));
        string found = at < json.Length ? Shown(json[at]) : "the end of the file";
        string message = e.Message;
        bool atEnd = json.AsSpan(Math.Min(at, json.Length)).Trim().IsEmpty;
        string what;
        if (message.Contains("is invalid after a value", StringComparison.Ordinal))
        {
            int next = Position(json, at).line;
            at = AfterPrevious(json, at);
            string where = Position(json, at).line != next ? $" on line {next}" : "";
            what = $"expected ',' after the value (or '}}' or ']' to close), found {found}{where}";
        }
        else if (message.Contains("end of string", StringComparison.Ordinal))
            what = "a text in quotes is not closed: expected '\"'";
        else if (message.Contains("is invalid after a property name", StringComparison.Ordinal))
        {
            at = AfterPrevious(json, at);
            what = $"expected ':' after the field name, found {found}";
        }
        else if (message.Contains("is an invalid start of a property name", StringComparison.Ordinal))
            what = $"expected a field name in double quotes, found {found}";
        else if (message.Contains("is an invalid start of a value", StringComparison.Ordinal))
            what = $"expected a value (a number, \"text\", true, false, null, [...] or {{...}}), found {found}";
        else if (message.Contains("is invalid without a matching open", StringComparison.Ordinal))
            what = Open(json, at) is { } open
                ? $"expected '{Closer(json[open.offset])}' to close the {Kind(json[open.offset])} opened on line {open.line}, found {found}"
                : $"found {found} with nothing open to close";
        else if (message.Contains("after a single JSON value", StringComparison.Ordinal))
            what = $"expected the end of the file after its object, found {found}";
        else if (message.Contains("within a JSON string", StringComparison.Ordinal))
            what = "a text in quotes must end on its own line (write a line break as \\n)";
        else if (message.Contains("end of comment", StringComparison.Ordinal))
            what = "expected '*/' to close the comment before the end of the file";
        else if (message.Contains("does not contain any JSON tokens", StringComparison.Ordinal))
            what = "the file is empty: expected one object of sections";
        else if (atEnd && Open(json, json.Length) is { } open)
        {
            at = AfterPrevious(json, json.Length);
            what = $"the file ends early: expected '{Closer(json[open.offset])}' to close the {Kind(json[open.offset])} opened on line {open.line}";
        }
        else if (Literal().Match(message) is { Success: true } literal)
        {
            // The reader points inside the word, where it stopped matching: show where the word starts.
            while (at > 0 && at <= json.Length && char.IsLetter(json[at - 1])) at--;
            what = $"'{SettingsLoader.Clip(literal.Groups["word"].Value, 30)}' is not a JSON value (expected '{literal.Groups["expected"].Value}')";
        }
        else
            what = FirstSentence(message);
        var (line, column) = Position(json, at);
        return $"line {line}, column {column}: not valid JSON: {what}";
    }

    [GeneratedRegex(@"^'(?<word>[^\s,}\]]*)[\s\S]*?' is an invalid JSON literal\. Expected the literal '(?<expected>\w+)'")]
    private static partial Regex Literal();

    private static string Shown(char c) => c switch
    {
        '\n' or '\r' => "the end of the line",
        _ when char.IsControl(c) => $"a control character (U+{(int)c:X4})",
        _ => $"'{c}'",
    };

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        var first = i > 0 ? message[..i] : message.TrimEnd('.');
        int path = first.IndexOf(" Path:", StringComparison.Ordinal);
        return SettingsLoader.Clip(path > 0 ? first[..path] : first, 100);
    }

    // The reader counts lines from 0 and positions in UTF-8 bytes; the text is in UTF-16.
    private static int Offset(string json, int line, int bytes)
    {
        int i = 0;
        for (int l = 0; l < line && i < json.Length; i++)
            if (json[i] == '\n') l++;
        Span<byte> buffer = stackalloc byte[4];
        while (bytes > 0 && i < json.Length && json[i] != '\n')
        {
            int n = char.IsHighSurrogate(json[i]) && i + 1 < json.Length ? 2 : 1;
            bytes -= Encoding.UTF8.GetBytes(json.AsSpan(i, n), buffer);
            i += n;
        }
        return i;
    }

    private static (int line, int column) Position(string json, int offset)
    {
        int line = 1, start = 0;
        for (int i = 0; i < offset && i < json.Length; i++)
            if (json[i] == '\n') { line++; start = i + 1; }
        return (line, offset - start + 1);
    }

    // Just after the last character of JSON before offset: whitespace and comments between are skipped.
    private static int AfterPrevious(string json, int offset)
    {
        int last = -1;
        var scan = new Scanner(json);
        while (scan.Next(offset) is { } i) last = i;
        return last + 1;
    }

    // The innermost object or list still open at offset, and the line it opened on.
    private static (int offset, int line)? Open(string json, int offset)
    {
        var stack = new Stack<int>();
        var scan = new Scanner(json);
        while (scan.Next(offset) is { } i)
        {
            if (json[i] is '{' or '[') stack.Push(i);
            else if (json[i] is '}' or ']' && stack.Count > 0) stack.Pop();
        }
        return stack.Count > 0 ? (stack.Peek(), Position(json, stack.Peek()).line) : null;
    }

    private static char Closer(char open) => open == '{' ? '}' : ']';
    private static string Kind(char open) => open == '{' ? "object" : "list";

    /// <summary>Walks the characters of JSON outside comments; brackets inside texts are not reported as brackets.</summary>
    private struct Scanner(string json)
    {
        private int i;

        /// <summary>The offset of the next significant character before <paramref name="end"/>, or null.</summary>
        public int? Next(int end)
        {
            while (i < end && i < json.Length)
            {
                char c = json[i];
                if (char.IsWhiteSpace(c)) { i++; continue; }
                if (c == '/' && i + 1 < json.Length && json[i + 1] == '/')
                {
                    while (i < json.Length && json[i] != '\n') i++;
                    continue;
                }
                if (c == '/' && i + 1 < json.Length && json[i + 1] == '*')
                {
                    int close = json.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = close < 0 ? json.Length : close + 2;
                    continue;
                }
                if (c == '"')
                {
                    // A whole text counts as one value: report its closing quote.
                    int j = i + 1;
                    while (j < json.Length && json[j] != '"' && json[j] != '\n') j += json[j] == '\\' ? 2 : 1;
                    if (j >= end || j >= json.Length) { int last = Math.Min(j, end) - 1; i = end; return last; }
                    i = j + 1;
                    return j;
                }
                return i++;
            }
            return null;
        }
    }
}
