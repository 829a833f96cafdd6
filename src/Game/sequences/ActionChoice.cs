namespace Lorestone.Game.Sequences;

/// <summary>One entry of the action picker: the name shown and a fresh action of that kind.</summary>
public readonly record struct ActionChoice(string DisplayName, BaseAction Action);
