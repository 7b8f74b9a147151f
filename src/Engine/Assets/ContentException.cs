namespace Engine;

/// <summary>A content file is broken: the message names the file, the object, the component and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception inner = null) : base(message, inner) { }
}
