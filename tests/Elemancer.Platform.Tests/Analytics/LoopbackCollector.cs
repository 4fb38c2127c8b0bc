using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Elemancer.Platform.Tests.Analytics;

/// <summary>An HTTP endpoint on 127.0.0.1 that keeps every event posted to it; it can be told to fail requests.</summary>
internal sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener listener;
    private readonly Task loop;

    public LoopbackCollector()
    {
        // The listener cannot ask for any free port itself, so take one the system hands out and bind it; another
        // process on the machine may grab it in between, so try again with a fresh one a few times.
        for (int attempt = 1; ; attempt++)
        {
            var url = new Uri($"http://127.0.0.1:{FreeLoopbackPort()}/events/");
            var candidate = new HttpListener();
            candidate.Prefixes.Add(url.AbsoluteUri);
            try
            {
                candidate.Start();
                listener = candidate;
                Url = url;
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                candidate.Close();
            }
        }

        loop = Task.Run(Serve);
    }

    public Uri Url { get; }

    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>How many coming requests answer 503.</summary>
    public int FailNext { get; set; }

    /// <summary>While set, every request is answered with this redirect status pointing at <see cref="RedirectTo"/>.</summary>
    public int RedirectStatus { get; set; }

    public Uri? RedirectTo { get; set; }

    public ConcurrentQueue<JsonElement> Events { get; } = new();

    public int Requests => requests;

    private int requests;

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Interlocked.Increment(ref requests);
            using var reader = new StreamReader(context.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            if (RedirectStatus != 0)
            {
                context.Response.StatusCode = RedirectStatus;
                context.Response.RedirectLocation = RedirectTo?.AbsoluteUri;
            }
            else if (FailNext > 0)
            {
                FailNext--;
                context.Response.StatusCode = 503;
            }
            else
            {
                using var doc = JsonDocument.Parse(body);
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    Events.Enqueue(e.Clone());
                }

                context.Response.StatusCode = 200;
            }

            context.Response.Close();
        }
    }
}
