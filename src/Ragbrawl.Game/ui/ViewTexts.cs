using System.Globalization;

namespace Core.UI;

/// <summary>How the views write numbers: plain decimal digits, a leading "-" when negative, no grouping.</summary>
internal static class ViewTexts
{
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
