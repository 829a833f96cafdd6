
namespace Lorestone.Engine.Content;

/// <summary>One field value as written in a file, with the file and reference scope it was written in.</summary>
internal readonly record struct FieldEntry(string Name, DocNode Key, DocNode Value, string File, RefScope? Scope);
