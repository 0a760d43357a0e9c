namespace Lanekeep.Game.Platform.Cloud;

/// <summary>What a client does for its database: watch a node, stop watching, write one.</summary>
public interface ICloudTree
{
    /// <summary>Main thread. The handler gets the node's value soon after, and again after every change.</summary>
    void Watch(string path, EventHandler<CloudValueChangedEventArgs> handler);

    void Unwatch(string path, EventHandler<CloudValueChangedEventArgs> handler);

    /// <summary>Stores the JSON text as the node's value; JSON null removes the node.</summary>
    Task SetRawJsonValueAsync(string path, string json);
}

/// <summary>The database instance: hands out node references.</summary>
public sealed class CloudDatabase
{
    private readonly ICloudTree _tree;

    public CloudDatabase(ICloudTree tree) => _tree = tree;

    public CloudReference GetReference(string path) => new(path, _tree);
}

/// <summary>A node of the tree, by path.</summary>
public sealed class CloudReference
{
    private readonly ICloudTree _tree;

    internal CloudReference(string path, ICloudTree tree)
    {
        Path = path;
        _tree = tree;
    }

    public string Path { get; }

    /// <summary>Called on the main thread with a snapshot of the node: once right after subscribing and again after every change.</summary>
    public event EventHandler<CloudValueChangedEventArgs> ValueChanged
    {
        add => _tree.Watch(Path, value);
        remove => _tree.Unwatch(Path, value);
    }

    public Task SetRawJsonValueAsync(string json) => _tree.SetRawJsonValueAsync(Path, json);
}

/// <summary>A node's value at one moment.</summary>
public sealed class CloudSnapshot
{
    private readonly string? _rawJson;

    public CloudSnapshot(string path, string? rawJson)
    {
        Path = path;
        _rawJson = rawJson;
    }

    public string Path { get; }
    public bool Exists => _rawJson is not null;

    /// <summary>The node's JSON text, or none when nothing is stored there.</summary>
    public string? GetRawJsonValue() => _rawJson;
}

public sealed class CloudValueChangedEventArgs : EventArgs
{
    public CloudValueChangedEventArgs(CloudSnapshot snapshot) => Snapshot = snapshot;

    public CloudSnapshot Snapshot { get; }
}
