/*
 * Checks that the code points UIRenderer offers for the font atlas cover sample letters of several
 * alphabets and the text of the built-in English table.
 */
using Lanefall.Desktop.Rendering;
using Lanefall.Game;

namespace Lanefall.Desktop.Tests;

public sealed class FontAtlasTests
{
    [Theory]
    [InlineData('A')]
    [InlineData('é')] // Latin-1
    [InlineData('Ł')] // Latin Extended-A: Polish, Czech, Turkish, ...
    [InlineData('ő')]
    [InlineData('Ω')] // Greek
    [InlineData('ά')]
    [InlineData('Ж')] // Cyrillic
    [InlineData('ё')]
    [InlineData('ї')]
    public void TheAtlasHoldsTheLettersOfLatinGreekAndCyrillicLanguageFiles(char letter) =>
        Assert.Contains(letter, UIRenderer.Codepoints());

    [Fact]
    public void EveryCharacterOfTheEnglishTableIsInTheAtlas()
    {
        var atlas = UIRenderer.Codepoints().ToHashSet();
        // Newlines are left out, so the atlas need not hold them; a failure names the character
        // and its key.
        foreach (var (key, text) in Strings.English)
            foreach (var c in text.Where(c => c != '\n'))
                Assert.True(atlas.Contains(c), $"'{c}' of {key} is not in the font atlas");
    }
}
