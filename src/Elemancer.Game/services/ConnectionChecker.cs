using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Network;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.Services;

/// <summary>
/// Watches whether the host in <see cref="ipToCheck"/> answers pings: a loading panel while the first
/// answer is awaited, a no-network panel after a check goes unanswered, and a scene reload when the host
/// answers again while that panel shows. With no host set it does nothing at all, so the game sends
/// nothing over the network unless the player names a host.
/// </summary>
public sealed class ConnectionChecker : Component
{
    /// <summary>Stored-settings key naming the host to ping; empty or missing leaves the checker idle.</summary>
    public const string HostSettingsKey = "ConnectivityHost";

    internal SceneObject? LoadingPanel;
    internal SceneObject? NoNetworkPanel;
    internal float MaxPingTimeout = 3f;
    internal float DelayBeforeChecks = 10f;
    internal string ipToCheck = string.Empty;

    /// <summary>Asks for the active scene to be loaded again.</summary>
    public void Retry() => Engine.LoadScene(Engine.ActiveScene.BuildIndex);

    /// <summary>Asks the host to close the application.</summary>
    public void Quit() => Engine.Quit();

    protected override void OnFirstFrame()
    {
        ipToCheck = Engine.Settings.GetString(HostSettingsKey, ipToCheck);
        if (string.IsNullOrEmpty(ipToCheck))
        {
            return;
        }

        if (!HostNames.IsValid(ipToCheck))
        {
            Engine.Log.Warning($"connectivity check off: \"{ipToCheck}\" is not an address or host name");
            return;
        }

        if (LoadingPanel.Exists())
        {
            LoadingPanel.SetActive(true);
        }

        StartRoutine(CheckRoutine(NetworkServices.Ping(Engine)));
    }

    private IEnumerator CheckRoutine(IPingService pinger)
    {
        while (true)
        {
            var ping = pinger.Start(ipToCheck);
            double started = Engine.Time.Time;
            while (!ping.IsDone && Engine.Time.Time - started < MaxPingTimeout)
            {
                yield return Wait.EndOfFrame;
            }

            if (LoadingPanel.Exists())
            {
                LoadingPanel.SetActive(false);
            }

            if (ping.IsDone)
            {
                if (NoNetworkPanel.Exists() && NoNetworkPanel.ActiveSelf && NoNetworkPanel.ActiveInHierarchy)
                {
                    Retry();
                }
            }
            else if (NoNetworkPanel.Exists())
            {
                NoNetworkPanel.SetActive(true);
            }

            yield return Wait.RealSeconds(DelayBeforeChecks);
        }
    }
}
