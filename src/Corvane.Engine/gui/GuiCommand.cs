using Corvane.Engine.Maths;

namespace Corvane.Engine.Gui;

/// <summary>One element drawn by immediate-mode code this frame. <see cref="Rect"/> is in pixels from the top left
/// of the screen (y down); <see cref="Pressed"/> is set for a button held down under the pointer.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, bool Pressed);
