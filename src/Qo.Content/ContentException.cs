namespace Qo.Content;

// A content source that cannot be built from: the message names the file and the entry.
public sealed class ContentException(string message) : Exception(message);
