/*
 * Checks TextRequest, which reads a file or web address on a worker and hands over the result only
 * when the asking thread looks at IsDone. The tests therefore first wait for WorkerFinished, which
 * leaves the request uncompleted, and then read IsDone and the outcome. The last test lets a scene
 * task do the waiting, driven by world steps.
 */
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Platform;

public sealed class TextRequestTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-request-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Polls WorkerFinished and not IsDone, because reading IsDone on the asking thread would
    /// itself complete the request. The deadline turns a hung read into a failed test.
    /// </summary>
    private static void WaitForWorker(TextRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.WorkerFinished && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(request.WorkerFinished, "the read never finished");
    }

    [Fact]
    public void A_file_is_read_as_utf8_and_completes_only_on_the_thread_that_asked()
    {
        string path = Path.Combine(folder, "words.json");
        // The file starts with the UTF-8 byte order mark, which must not turn up in the text; the
        // letters outside ASCII would come out wrong under another encoding.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("Grüße, мир")]);
        var request = TextRequest.Get(path);
        int completions = 0;
        int completedOn = -1;
        request.Completed += _ => { completions++; completedOn = Environment.CurrentManagedThreadId; };

        WaitForWorker(request);
        bool doneElsewhere = false;
        // Asking from another thread must answer false and raise nothing, even though the read is
        // over. Join makes sure the answer is in before it is checked.
        var other = new Thread(() => doneElsewhere = request.IsDone);
        other.Start();
        other.Join();
        Assert.False(doneElsewhere);
        Assert.Equal(0, completions);
        Assert.Null(request.Text);

        Assert.True(request.IsDone);
        // The second look must not raise Completed again; the count below stays at 1.
        Assert.True(request.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.True(request.Succeeded);
        Assert.Equal("Grüße, мир", request.Text);
        Assert.Null(request.Error);
    }

    /// <summary>
    /// An empty name makes Path.Combine return the folder itself, so the second case tries to read
    /// a directory.
    /// </summary>
    [Theory]
    [InlineData("missing.json")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_ends_without_text_and_with_a_reason_naming_it(string name)
    {
        string path = Path.Combine(folder, name);
        var request = TextRequest.Get(path);
        WaitForWorker(request);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Null(request.Text);
        Assert.StartsWith(path + ":", request.Error);
    }

    [Fact]
    public void A_web_address_gives_the_served_text_and_a_refused_one_the_servers_answer()
    {
        int port;
        // HttpListener needs a definite port, so a socket bound to port 0 gets a free one from the
        // system and is closed before the server takes that number.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var server = new System.Net.HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // GetContext blocks, so the server answers on a pool thread. It serves two requests, one
        // for each Get below; a further one would get no answer.
        _ = Task.Run(() =>
        {
            for (int i = 0; i < 2; i++)
            {
                var context = server.GetContext();
                bool found = context.Request.Url!.AbsolutePath == "/words.json";
                context.Response.StatusCode = found ? 200 : 404;
                byte[] body = System.Text.Encoding.UTF8.GetBytes(found ? "Привет" : "no");
                context.Response.OutputStream.Write(body);
                context.Response.Close();
            }
        });

        var served = TextRequest.Get($"http://127.0.0.1:{port}/words.json");
        WaitForWorker(served);
        Assert.True(served.IsDone);
        Assert.Equal("Привет", served.Text);

        var missing = TextRequest.Get($"http://127.0.0.1:{port}/other.json");
        WaitForWorker(missing);
        Assert.True(missing.IsDone);
        // The 404 answer has a body, "no", but a refused request must not pass it off as the text.
        Assert.Null(missing.Text);
        Assert.Contains("404", missing.Error);
    }

    [Fact]
    public void A_task_waiting_on_a_file_address_resumes_with_its_text()
    {
        string path = Path.Combine(folder, "a.txt");
        File.WriteAllText(path, "hello");
        var world = new World();
        world.Clock.FrameDelta = 0.1f;
        var host = new SceneObject("host").AddComponent<RequestHost>();
        string? seen = null;
        host.StartTask(Read(new Uri(path).AbsoluteUri, text => seen = text));
        // The file is read in real time while the world runs on stepped time, so each frame sleeps
        // briefly. The frame limit ends the loop if the task never resumes.
        for (int frame = 0; frame < 2000 && seen is null; frame++)
        {
            world.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("hello", seen);
    }

    /// <summary>
    /// Yielding the request itself suspends the task until the request is done, so Text can be read
    /// straight after.
    /// </summary>
    private static System.Collections.IEnumerator Read(string location, Action<string?> done)
    {
        var request = TextRequest.Get(location);
        yield return request;
        done(request.Text);
    }

    /// <summary>
    /// Adds nothing to Behaviour; it only gives the task a component to run on.
    /// </summary>
    private sealed class RequestHost : Behaviour
    {
    }
}
