namespace Corvane.Engine.Json;

/// <summary>A record text that does not fit its record: the message says what is wrong and where.</summary>
internal sealed class RecordReadException : Exception
{
    public RecordReadException(string message) : base(message)
    {
    }
}
