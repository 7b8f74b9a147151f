namespace Engine.Text;

/// <summary>Horizontal placement of each line inside the layout box.</summary>
public enum TextAlignment
{
    /// <summary>At the start side of the line's paragraph: right for right-to-left paragraphs, left otherwise.</summary>
    Auto,
    Left,
    Center,
    Right,
}
