using Lorestone.Engine.Core;

namespace Lorestone.Engine.Text;

/// <summary>The look of a run of characters after markup: colour (null for the label's), size in label units, bold.</summary>
public readonly record struct TextStyle(Color? Color, float Size, bool Bold);
