/*
 * Tells whether a GuiCommand came from ImmediateGui's Box, Label or Button.
 */
namespace Corvane.Engine.Gui;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
}
