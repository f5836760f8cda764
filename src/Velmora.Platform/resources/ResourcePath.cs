namespace Velmora.Platform;

/// <summary>Checks resource paths so that no outside input can reach a file beyond a provider's root.</summary>
public static class ResourcePath
{
    /// <summary>True when the path is relative, '/'-separated and stays inside its root.</summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (path.Length > 512) return false;
        if (path[0] == '/' || path[0] == '\\') return false;
        foreach (char ch in path)
        {
            if (ch == '\0' || ch == '\\' || ch == ':' || char.IsControl(ch)) return false;
        }
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            if (part.Trim().Length != part.Length) return false;
        }
        return !Path.IsPathRooted(path);
    }

    /// <summary>Logs the refusal; callers then behave as for a missing resource.</summary>
    public static bool Check(string? path)
    {
        if (IsSafe(path)) return true;
        Log.Error("Resource path refused: \"" + Printable(path) + "\"");
        return false;
    }

    static string Printable(string? p)
    {
        if (p is null) return "";
        var chars = p.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
