namespace Corvane.Engine;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
}
