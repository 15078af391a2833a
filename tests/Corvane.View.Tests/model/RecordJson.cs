using Corvane.Engine.Json;

namespace Corvane.View.Tests.Model;

/// <summary>Reads record text with the reader set-up the host bridge uses, failing the test when it does not read.</summary>
internal static class RecordJson
{
    public static T Read<T>(string text, NullHandling nulls = NullHandling.Fail) where T : class =>
        JsonText.TryRead(text, nulls, out T? value, out string error) ? value! : throw new Xunit.Sdk.XunitException(error);

    public static object Read(Type type, string text, NullHandling nulls = NullHandling.Fail) =>
        typeof(RecordJson).GetMethods().Single(m => m.IsGenericMethod).MakeGenericMethod(type).Invoke(null, new object[] { text, nulls })!;
}
