/*
 * Turns a string into one mesh by placing a small box for each filled cell of each character's 3 ×
 * 5 pattern. Text looks characters up in Glyphs, whose strings hold fifteen digits read row by
 * row, and works out positions from the requested height. Characters without a pattern, spaces
 * among them, draw nothing but still take up their place.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Art;

/// <summary>Block letters built as boxes: labels that need nothing but a mesh renderer (the gallery's captions).</summary>
public static class Lettering
{
    // 3 × 5 cells per glyph, top row first
    static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
        ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
        ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
        ['.'] = "000000000000010", ['-'] = "000000111000000", ['_'] = "000000000000111", ['/'] = "001001010100100",
    };

    /// <summary>A text mesh facing −z (towards a viewer in front), centred on x, its baseline at y = 0.</summary>
    public static Mesh Text(string text, float height, Color color)
    {
        var b = new MeshBuilder();
        // Five rows make the height, and an advance is three columns plus one empty one. Height 1
        // gives cells of 0.2 and an advance of 0.8.
        float cell = height / 5f, advance = cell * 4f;
        // The gap after the last character is taken off so that the text centres exactly: three
        // characters at height 1 are 2.2 wide and start at -1.1.
        float width = text.Length * advance - cell;
        float x0 = -width / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            // Patterns exist for capitals only, so small letters are drawn as capitals.
            char ch = char.ToUpperInvariant(text[i]);
            if (!Glyphs.TryGetValue(ch, out var g)) continue;
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 3; c++)
                    if (g[r * 3 + c] == '1')
                        b.Box(new Vector3(x0 + i * advance + (c + 0.5f) * cell, (4 - r + 0.5f) * cell, 0), new Vector3(cell * 0.92f, cell * 0.92f, cell * 0.3f), color);
        }
        return b.ToMesh("text " + text);
    }
}
