/*
 * Download progress texts are checked for their rounding and for the player's number format.
 * Megabytes are cut down to whole units of 1,048,576 bytes yet printed with two decimals, while
 * the percentage is worked out from the exact bytes.
 */
using System.Globalization;
using Platform.Content;
using Quillmar.Content;

namespace Game.Tests.Utilities.Content;

public sealed class DownloadTextTests : IDisposable
{
    // Each case pins the player's culture; the next test gets back the one it had.
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    [Theory]
    [InlineData("en-US", 3_500_000, 10_000_000, "35% (3.00 MB / 9.00 MB)")]
    [InlineData("en-US", 1_048_575, 2_097_152, "50% (0.00 MB / 2.00 MB)")]
    [InlineData("de-DE", 3_500_000, 10_000_000, "35% (3,00 MB / 9,00 MB)")]
    public void TheDownloadTextCountsWholeMegabytesInThePlayersNumberFormat(string culture, long done, long total, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        // DownloadStatus takes the total before the downloaded bytes, the reverse of this test's
        // parameters.
        Assert.Equal(expected, DownloadText.Percent(new DownloadStatus(total, done, false)));
    }

    [Theory]
    [InlineData("en-US", 0.25f, 13_107_200, 52_428_800, "Downloading: 25.0% (12.00/50.00 MB)")]
    [InlineData("de-DE", 0.25f, 13_107_200, 52_428_800, "Downloading: 25,0% (12,00/50,00 MB)")]
    public void TheCatalogUpdateTextHasOneDecimalOfPercentAndWholeMegabytes(string culture, float percent, long done, long total, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, DownloadText.Catalog(percent, done, total));
    }
}
