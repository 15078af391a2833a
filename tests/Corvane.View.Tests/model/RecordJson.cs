using Newtonsoft.Json;

namespace Corvane.View.Tests.Model;

/// <summary>Reads record text the way the host bridge does, failing the test when the text does not read.</summary>
internal static class RecordJson
{
    public static T Read<T>(string text) => (T)Read(typeof(T), text);

    public static object Read(Type type, string text) =>
        JsonConvert.DeserializeObject(text, type) ?? throw new InvalidOperationException("the text holds null");
}
