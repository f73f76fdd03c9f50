namespace Zarn.Desktop.Rendering;

/// One laid-out line: where it starts in the text, how many characters, how wide.
public readonly record struct TextLine(int Start, int Length, float Width);
