namespace Lanekeep.Cloud.Common;

/// <summary>
/// The watch stream's server-sent events: "value" carries the node's JSON text (one data line per
/// line of it); "keep-alive" keeps an idle stream open through proxies and carries nothing.
/// </summary>
public static class EventStream
{
    public const string ValueEvent = "value";
    public const string KeepAliveEvent = "keep-alive";
}
