using System.Text;

namespace Vantor.Rooms.Server;

/// <summary>Client-chosen text (nicknames, room names, versions) made safe for a log line: no line breaks or control characters.</summary>
internal static class LogText
{
    public static string Escape(string text)
    {
        var clean = true;
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029')
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return text;
        }
        var b = new StringBuilder(text.Length + 8);
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029')
            {
                b.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(ch);
            }
        }
        return b.ToString();
    }
}
