/*
 * Supplies a three-value enum for JSON tests, with None as zero.
 */
namespace Corvane.Engine.Tests.Json;

public enum SampleKind
{
    None,
    Up,
    Down,
}
