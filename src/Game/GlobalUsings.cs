// A designer-wired event that carries one float (hold progress, cancel value).
global using FloatEvent = Lorestone.Engine.Core.EditorEvent<float>;
