/*
 * Turns short strings into block-letter textures for boards and signs. Glyphs maps a character to
 * rows of text in which '#' marks a lit cell, and Render paints each lit cell as a square of ink
 * on a buffer already filled with paper. Aspect repeats Render's cell arithmetic without drawing,
 * so a caller can size a panel to match the texture; a change to the margins or spacing in one
 * must be made in the other. The glyph table is built once and only read afterwards.
 */
using System.Collections.Frozen;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Content.Strips;

/// <summary>A 5×7 block font for distance boards and signs, drawn into textures.</summary>
public static class BoardFont
{
    /// <summary>
    /// Size of a glyph in font cells. Render indexes each glyph by these bounds without checking,
    /// so an entry in the table with fewer rows or shorter strings would throw, and anything beyond
    /// them would not be drawn.
    /// </summary>
    private const int W = 5, H = 7;

    // Rows top to bottom, '#' lit.
    private static readonly FrozenDictionary<char, string[]> Glyphs = new Dictionary<char, string[]>
    {
        ['0'] = [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        ['1'] = ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['3'] = ["#####", "   # ", "  #  ", "   # ", "    #", "#   #", " ### "],
        ['4'] = ["   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # "],
        ['5'] = ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        ['6'] = ["  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### "],
        ['7'] = ["#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   "],
        ['8'] = [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        ['9'] = [" ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  "],
        ['/'] = ["    #", "    #", "   # ", "  #  ", " #   ", "#    ", "#    "],
        ['F'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['Q'] = [" ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #"],
        ['M'] = ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ### ", "#   #", "#    ", "#    ", "#    ", "#   #", " ### "],
        ['D'] = ["#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['G'] = [" ### ", "#   #", "#    ", "# ###", "#   #", "#   #", " ####"],
        ['H'] = ["#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['I'] = [" ### ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['J'] = ["  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  "],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['N'] = ["#   #", "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['V'] = ["#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  "],
        ['W'] = ["#   #", "#   #", "#   #", "# # #", "# # #", "# # #", " # # "],
        ['X'] = ["#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #"],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['Z'] = ["#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####"],
        ['-'] = ["     ", "     ", "     ", "#####", "     ", "     ", "     "],
        ['!'] = ["  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  "],
        ['.'] = ["     ", "     ", "     ", "     ", "     ", " ##  ", " ##  "],
        [' '] = ["     ", "     ", "     ", "     ", "     ", "     ", "     "],
    }.ToFrozenDictionary();

    /// <summary>A texture with <paramref name="text"/> in <paramref name="ink"/> on <paramref name="paper"/>, <paramref name="scale"/> pixels per font pixel.</summary>
    public static Texture2D Render(string text, Color32 ink, Color32 paper, int scale = 4)
    {
        // Each character takes its five columns plus one blank column after it, and the extra 1 is
        // the left margin; the rows add one blank above and one below. "1/4" gives 19 by 9 cells,
        // or 76 by 36 pixels at scale 4. Empty text still gives a strip one cell wide.
        int cols = text.Length * (W + 1) + 1, rows = H + 2;
        int w = cols * scale, h = rows * scale;
        var pixels = new Color32[w * h];
        // Margins, gaps and unlit cells get their colour here, as the loops below write ink only.
        Array.Fill(pixels, paper);
        for (int i = 0; i < text.Length; i++)
        {
            // Lower case is drawn as capitals. A character without a glyph is skipped but keeps
            // its cell, because positions come from i, so it shows as a space.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph)) continue;
            for (int gy = 0; gy < H; gy++)
            for (int gx = 0; gx < W; gx++)
            {
                if (glyph[gy][gx] != '#') continue;
                // Top-left pixel of the cell, with py counted down from the top. At scale 4 the
                // second character starts at px 28, and the top glyph row at py 4, which lands in
                // texture row 31 of 36.
                int px = (1 + i * (W + 1) + gx) * scale, py = (1 + gy) * scale;
                for (int sy = 0; sy < scale; sy++)
                for (int sx = 0; sx < scale; sx++)
                    pixels[(h - 1 - (py + sy)) * w + px + sx] = ink; // texture rows run bottom to top
            }
        }
        // Point filtering keeps the block edges hard when the texture is enlarged.
        var texture = new Texture2D(w, h) { name = "Board " + text, filterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Width over height of a rendered text.</summary>
    public static float Aspect(string text) => (text.Length * (W + 1) + 1) / (float)(H + 2);
}
