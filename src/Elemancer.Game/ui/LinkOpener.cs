using Elemancer.Platform.Core;
using Elemancer.Platform.Network;

namespace Elemancer.Game.UI;

/// <summary>A button's web link: a click asks the platform to open <see cref="URL"/>, which opens only http and https addresses.</summary>
public sealed class LinkOpener : Component
{
    public string URL = string.Empty;

    public void OnBtnClick() => NetworkServices.UrlOpener(Engine).Open(URL);
}
