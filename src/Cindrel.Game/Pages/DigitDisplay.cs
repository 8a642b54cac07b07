using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>
/// A row of digit slots showing a number with leading zeros; a number too wide for the row shows
/// all nines rather than wrapping round. Callers leave negative numbers out.
/// </summary>
public static class DigitDisplay
{
    private static readonly string[] Texts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The digit in slot <paramref name="index"/> (0 is the leftmost) of a row <paramref name="width"/> slots wide.</summary>
    public static int Digit(int value, int width, int index)
    {
        var largest = 1;
        for (var i = 0; i < width; i++)
        {
            largest *= 10;
        }
        var shown = Math.Min(value, largest - 1);
        for (var i = index + 1; i < width; i++)
        {
            shown /= 10;
        }
        return shown % 10;
    }

    /// <summary>The digit a text slot shows; anything but one digit reads as 0.</summary>
    public static int Read(TextLabel slot) =>
        slot.Text.Length == 1 && char.IsAsciiDigit(slot.Text[0]) ? slot.Text[0] - '0' : 0;

    public static void Show(int value, TextLabel[] slots)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Text = Texts[Digit(value, slots.Length, i)];
        }
    }

    public static void Show(int value, Image[] slots, Sprite?[] faces)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Sprite = faces[Digit(value, slots.Length, i)];
        }
    }
}
