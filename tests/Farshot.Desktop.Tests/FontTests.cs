/*
 * Checks the font file at Fonts.ShippedFont: it lies on disk with its licence beside it, it has a
 * glyph for each sampled character, and the glyph check can also answer no.
 */
using Farshot.Desktop.Rendering;

namespace Farshot.Desktop.Tests;

public sealed class FontTests
{
    [Fact]
    public void The_font_ships_with_the_program_with_its_licence()
    {
        Assert.True(File.Exists(Fonts.ShippedFont), Fonts.ShippedFont);
        Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(Path.GetDirectoryName(Fonts.ShippedFont)!, "Inter-LICENSE.txt")));
    }

    [Theory]
    [InlineData("AD · admob")]
    [InlineData("Rewarded ad · veloq")]
    [InlineData("Ærger Ünïcödé ß ğ ł œ")]
    [InlineData("Ωμέγα Ψ λ")]
    [InlineData("Жук Щит ёж ї")]
    [InlineData("— – … « » „ “ ” ‘ ’ € № ™ −")]
    public void The_shipped_font_draws_latin_greek_cyrillic_and_punctuation_itself(string text)
    {
        // Walks UTF-16 units, so samples must stay in the basic plane: a character beyond it would
        // be looked up as two surrogate halves.
        foreach (char c in text)
            Assert.True(Fonts.HasGlyph(Fonts.ShippedFont, c), $"'{c}' (U+{(int)c:X4}) draws as a missing glyph");
    }

    [Fact]
    public void A_character_the_font_lacks_is_told_apart()
    {
        // the check above would pass anything if it could not see a missing glyph
        Assert.False(Fonts.HasGlyph(Fonts.ShippedFont, 0x4E00));
    }
}
