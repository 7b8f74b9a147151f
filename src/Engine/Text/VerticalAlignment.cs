namespace Engine.Text;

/// <summary>Vertical placement of the block of lines inside the layout box.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
