namespace Lorestone.Engine.Core;

/// <summary>Marks a non-public field as a value that content files set (and template copies carry).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute;

/// <summary>Keeps a public field out of content files and template copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSavedAttribute : Attribute;
