using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>One active interface object with its place, as met in drawing order.</summary>
internal readonly record struct UiElement(SceneObject SceneObject, UiFrame Frame);
