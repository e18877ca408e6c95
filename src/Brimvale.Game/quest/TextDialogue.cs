namespace Brimvale.Game;

/// <summary>One page of a window dialogue: up to four lines.</summary>
public sealed class TextDialogue
{
    public string textLine1 = "";
    public string textLine2 = "";
    public string textLine3 = "";
    public string textLine4 = "";

    public string Line(int k) => k switch { 0 => textLine1, 1 => textLine2, 2 => textLine3, 3 => textLine4, _ => "" } ?? "";
}
