using System.Globalization;
using System.Text;

namespace Tetherdash.Game.Core;

/// <summary>
/// The player's name as the game keeps and shows it: at most <see cref="MAX_LENGTH"/> UTF-16 units,
/// never cutting a letter with its accents or an emoji in half; control and formatting characters
/// (line breaks, tabs, direction overrides, zero-width marks) and broken surrogate halves are dropped,
/// and runs of spaces become one space with none at either end. Everything else is kept as typed:
/// letters of any script, emoji and markup-like text such as "&lt;b&gt;" (shown with rich text off).
/// </summary>
public static class UserNames
{
    public const int MAX_LENGTH = 16;

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new StringBuilder(name.Length);
        bool space = false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                AppendSpace(kept, ref space);
                kept.Append(c).Append(name[++i]);
                continue;
            }
            if (char.IsWhiteSpace(c)) { space = kept.Length > 0; continue; }
            if (IsDropped(c)) continue;
            AppendSpace(kept, ref space);
            kept.Append(c);
        }

        // Cut at whole text elements so a letter keeps its marks and an emoji stays whole.
        string text = kept.ToString();
        if (text.Length <= MAX_LENGTH) return text;
        var e = StringInfo.GetTextElementEnumerator(text);
        int end = 0;
        while (e.MoveNext())
        {
            int next = e.ElementIndex + ((string)e.Current).Length;
            if (next > MAX_LENGTH) break;
            end = next;
        }
        return text[..end].TrimEnd();
    }

    static void AppendSpace(StringBuilder kept, ref bool space)
    {
        if (space) kept.Append(' ');
        space = false;
    }

    static bool IsDropped(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or
        UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or
        UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned;
}
