using System.Globalization;

namespace Tikko
{
    /// <summary>
    /// Hands out the date-time rules of one culture and nothing else, so stored moments are read the same
    /// way whatever culture the player's machine runs in.
    /// </summary>
    public sealed class CustomProvider : IFormatProvider
    {
        public readonly string cultureName;
        readonly CultureInfo culture;

        public CustomProvider(string cultureName)
        {
            if (cultureName == null) throw new ArgumentNullException(nameof(cultureName));
            culture = CultureInfo.GetCultureInfo(cultureName);
            this.cultureName = culture.Name;
        }

        public CustomProvider(CultureInfo culture)
        {
            this.culture = culture ?? throw new ArgumentNullException(nameof(culture));
            cultureName = culture.Name;
        }

        public object GetFormat(Type formatType) =>
            formatType == typeof(DateTimeFormatInfo) ? culture.DateTimeFormat : null;
    }
}
