using Elemancer.Platform.Analytics;

namespace Elemancer.AnalyticsProbe;

/// <summary>
/// A child process for the durability test: reports one event and sends it, reports a second without
/// sending, says so on standard output and then waits to be killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Elemancer.AnalyticsProbe DATA_DIR");
            return 2;
        }

        var client = new AnalyticsClient(new AnalyticsOptions { DataDirectory = args[0] });
        client.ReportEvent("probe_sent", new EventParameters().Add("n", 1).Add("pid", Environment.ProcessId));
        client.SendBufferedNow();
        client.ReportEvent("probe_buffered", new EventParameters().Add("n", 2));
        Console.WriteLine("sent " + client.SessionId);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(client);
        return 0;
    }
}
