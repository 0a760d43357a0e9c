namespace Lanekeep.Cloud.Common;

/// <summary>
/// A node's address in the JSON tree: keys joined by '/', such as "users/5fQ…". A key is what an
/// object member may be called, so every member of a stored value can later be addressed on its own.
/// </summary>
public static class NodePath
{
    public const int MaxLength = 768;
    public const int MaxDepth = 32;
    public const int MaxKeyLength = 256;

    public static bool IsValid(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxLength) return false;
        int depth = 0;
        foreach (var key in path.Split('/'))
        {
            if (!IsValidKey(key) || ++depth > MaxDepth) return false;
        }
        return true;
    }

    /// <summary>Non-empty, no control characters and none of . $ # [ ] / % (which paths and URLs reserve).</summary>
    public static bool IsValidKey(string key)
    {
        if (key.Length == 0 || key.Length > MaxKeyLength) return false;
        foreach (char c in key)
            if (c < 0x20 || c == 0x7F || c is '.' or '$' or '#' or '[' or ']' or '/' or '%') return false;
        return true;
    }

    public static string Join(string parent, string key) => parent + "/" + key;

    /// <summary>"a/b/c" → "a", "a/b": every node above this one, nearest last.</summary>
    public static List<string> Ancestors(string path)
    {
        var list = new List<string>();
        for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1)) list.Add(path[..i]);
        return list;
    }

    /// <summary>Bounds of every path strictly below this one in byte order: from "p/" up to (not including) "p0".</summary>
    public static (string From, string Until) BelowRange(string path) => (path + "/", path + "0");

    public static bool IsBelow(string path, string ancestor) =>
        path.Length > ancestor.Length && path[ancestor.Length] == '/' && path.StartsWith(ancestor, StringComparison.Ordinal);

    /// <summary>Whether a change at one path can change the value seen at the other.</summary>
    public static bool Related(string a, string b) => a == b || IsBelow(a, b) || IsBelow(b, a);

    /// <summary>The keys of <paramref name="path"/> below <paramref name="ancestor"/>.</summary>
    public static string[] KeysBelow(string path, string ancestor) => path[(ancestor.Length + 1)..].Split('/');
}
