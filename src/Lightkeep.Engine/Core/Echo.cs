using System.Text;

namespace Lightkeep.Engine;

/// <summary>
/// Echoing what someone typed back in a one-line message. A token may be a megabyte long or hold line breaks;
/// the message must stay one short line that still shows where the token starts.
/// </summary>
public static class Echo
{
    /// <summary>Characters of a token shown before it is cut.</summary>
    public const int TokenLength = 60;
    /// <summary>Characters of a whole message line before it is cut.</summary>
    public const int LineLength = 300;

    /// <summary><paramref name="token"/> in single quotes, control characters as '?', cut with its length said.</summary>
    public static string Quote(string? token)
    {
        if (token == null) return "nothing";
        int keep = token.Length <= TokenLength ? token.Length
            : char.IsHighSurrogate(token[TokenLength - 1]) ? TokenLength - 1 : TokenLength;
        string shown = Printable(token[..keep]);
        return token.Length > TokenLength ? $"'{shown}…' ({token.Length} characters)" : $"'{shown}'";
    }

    /// <summary><paramref name="message"/> on one line: line breaks become spaces, and a very long line is cut.</summary>
    public static string OneLine(string message)
    {
        string line = string.Join(" ", message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        line = Printable(line);
        return line.Length > LineLength ? line[..LineLength] + "…" : line;
    }

    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new StringBuilder(text.Length);
        foreach (char c in text) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }
}
