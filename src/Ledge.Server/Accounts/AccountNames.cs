using System.Globalization;
using System.Text;

namespace Ledge.Server;

/// <summary>Display names: 1 to 24 letters, digits, spaces and <c>_-.</c>, unique ignoring case.</summary>
public static class AccountNames
{
    public const int MaxLength = 24;

    /// <summary>The name as stored (NFC), or null with the reason it is refused.</summary>
    public static string? Check(string? raw, out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(raw)) { problem = "the name is empty"; return null; }
        if (raw.Length > MaxLength * 4) { problem = $"the name is longer than {MaxLength} characters"; return null; }
        if (!raw.IsNormalized(NormalizationForm.FormC)) raw = raw.Normalize(NormalizationForm.FormC);
        int count = 0;
        foreach (var rune in raw.EnumerateRunes())
        {
            count++;
            if (Rune.IsControl(rune)) { problem = "the name holds a control character"; return null; }
            bool ok = Rune.IsLetter(rune) || Rune.IsDigit(rune) || rune.Value is ' ' or '_' or '-' or '.';
            // Combining marks that belong to a letter (NFC leaves some) are part of it.
            if (!ok && Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark && count > 1) ok = true;
            if (!ok) { problem = $"the name may hold letters, digits, spaces and _ - . only (found U+{rune.Value:X4})"; return null; }
        }
        if (count > MaxLength) { problem = $"the name is longer than {MaxLength} characters"; return null; }
        if (raw[0] == ' ' || raw[^1] == ' ') { problem = "the name starts or ends with a space"; return null; }
        if (raw.Contains("  ", StringComparison.Ordinal)) { problem = "the name holds two spaces in a row"; return null; }
        return raw;
    }

    /// <summary>What uniqueness compares: the name without case.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
