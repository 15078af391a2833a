namespace Corvane.Engine.Json;

/// <summary>A reader whose set-up (a record's member list) can be built ahead of the first read.</summary>
internal interface IPreparedReader
{
    void Prepare();
}
