namespace Vantage.Engine;

/// <summary>A resource path that tries to leave the resources folder.</summary>
public sealed class ResourcePathException(string path)
    : Exception($"Resource path '{path}' leaves the resources folder and was refused.")
{
    public string ResourcePath { get; } = path;
}

/// <summary>
/// Text resources and templates addressed by one path space ("languages", "Levels/0/1/2", "Citizen/tall").
/// Texts are files under one folder (".json" or ".txt" may be left off); templates are registered by code.
/// </summary>
public sealed class ResourceLibrary
{
    static readonly string[] Extensions = ["", ".json", ".txt"];
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, Template?>> templateSources = new(StringComparer.Ordinal);
    readonly string realRoot;

    public ResourceLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        realRoot = RealPath(Root);
    }

    public string Root { get; }

    /// <summary>
    /// The text of a resource, or null when there is none (a dangling or looping link included). Refuses paths
    /// that leave the folder: the file is opened first and the opened file's real path is checked, so a link
    /// swapped between a check and the read cannot lead outside; a file with another name (hard link) outside the
    /// folder is refused too.
    /// </summary>
    public string? LoadText(string path)
    {
        var rel = Check(path);
        foreach (var ext in Extensions)
        {
            using var stream = OpenInside(Path.Combine(Root, rel + ext), path);
            if (stream == null) continue;
            using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        return null;
    }

    public bool HasText(string path) => Locate(path) != null;

    /// <summary>The file behind a text resource, or null. Refuses paths that leave the folder.</summary>
    public string? Locate(string path)
    {
        var rel = Check(path);
        foreach (var ext in Extensions)
        {
            var full = Path.Combine(Root, rel + ext);
            using var stream = OpenInside(full, path);
            if (stream != null) return full;
        }
        return null;
    }

    public void RegisterTemplate(string path, Template template) => templates[Check(path)] = template;

    /// <summary>
    /// Registers a maker for every template under a prefix ("Levels/"): asked with the rest of the path,
    /// it returns the template or null. Used for templates built from data documents.
    /// </summary>
    public void RegisterTemplateSource(string prefix, Func<string, Template?> source) => templateSources[prefix] = source;

    public Template? LoadTemplate(string path)
    {
        var rel = Check(path);
        if (templates.TryGetValue(rel, out var t)) return t;
        foreach (var (prefix, source) in templateSources)
            if (rel.StartsWith(prefix, StringComparison.Ordinal))
            {
                var made = source(rel[prefix.Length..]);
                if (made != null) return templates[rel] = made;
            }
        return null;
    }

    public IEnumerable<string> TemplatePaths => templates.Keys;

    /// <summary>Every text file under the folder (for collecting the characters the font must hold); files that resolve outside are left out.</summary>
    public IEnumerable<string> AllTexts()
    {
        if (!Directory.Exists(Root)) yield break;
        foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)) continue;
            string? text = null;
            try
            {
                using var stream = OpenInside(f, f);
                if (stream != null) text = new StreamReader(stream, detectEncodingFromByteOrderMarks: true).ReadToEnd();
            }
            catch (ResourcePathException) { }
            if (text != null) yield return text;
        }
    }

    /// <summary>True for a path the library accepts (whether or not a resource is there).</summary>
    public static bool IsUsablePath(string? path)
    {
        if (path == null) return false;
        try
        {
            Check(path);
            return true;
        }
        catch (ResourcePathException)
        {
            return false;
        }
    }

    /// <summary>Normalises a resource path and refuses absolute paths and ".." steps.</summary>
    static string Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\0') || path.Contains('\\'))
            throw new ResourcePathException(path);
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new ResourcePathException(path);
        foreach (var p in parts)
            if (p == ".." || p == ".") throw new ResourcePathException(path);
        return string.Join('/', parts);
    }

    /// <summary>
    /// Opens a file for reading, then checks where the opened file really is. Null when there is no readable file
    /// there (missing, a folder, a dangling or looping link); throws when it lies outside the folder.
    /// </summary>
    FileStream? OpenInside(string full, string asked)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            if ((OpenedPath(stream) is { } real ? Inside(real) : NoLinkBelowRoot(full)) && NoNameOutside(stream)) return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream.Dispose();
        throw new ResourcePathException(asked);
    }

    /// <summary>The real path of an open file as the system knows it, or null where the system cannot tell.</summary>
    static string? OpenedPath(FileStream stream)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var fd = stream.SafeFileHandle.DangerousGetHandle().ToInt64();
        var target = new FileInfo("/proc/self/fd/" + fd.ToString(System.Globalization.CultureInfo.InvariantCulture)).LinkTarget;
        return target != null && Path.IsPathRooted(target) ? target : null;
    }

    /// <summary>Where the open file's path cannot be asked for: no link at all between the folder and the file.</summary>
    bool NoLinkBelowRoot(string full)
    {
        var rel = Path.GetRelativePath(Root, full);
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)) return false;
        var current = Root;
        foreach (var part in rel.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget != null) return false;
        }
        return true;
    }

    /// <summary>
    /// A file with more than one name (hard link) is read only when every name is inside the folder: a hard link
    /// gives no sign of where its other names are, so the folder is searched for them.
    /// </summary>
    bool NoNameOutside(FileStream stream)
    {
        if (FileLinks.Of(stream.SafeFileHandle) is not { Links: > 1 } file) return true;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint, // symbolic links are names of their own, not of this file
        };
        int inside = 0;
        foreach (var f in Directory.EnumerateFiles(realRoot, "*", options))
            if (FileLinks.OfEntry(f) is { Regular: true } e && e.Inode == file.Inode && e.DeviceMajor == file.DeviceMajor && e.DeviceMinor == file.DeviceMinor)
                inside++;
        return inside >= file.Links;
    }

    bool Inside(string real) =>
        real.StartsWith(realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Resolves every link along the folder's own path (once, when the library is made).</summary>
    static string RealPath(string full)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            for (int hops = 0; hops < 40; hops++)
            {
                var info = new FileInfo(next);
                if (info.LinkTarget == null) break;
                next = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(next) ?? root, info.LinkTarget));
            }
            current = next;
        }
        return current;
    }
}

/// <summary>The current runtime's resources, for game code.</summary>
public static class Resources
{
    static ResourceLibrary R => Runtime.Current?.Resources ?? throw new InvalidOperationException("No runtime on this thread.");
    public static string? LoadText(string path) => R.LoadText(path);
    public static bool HasText(string path) => R.HasText(path);
    public static Template? LoadTemplate(string path) => R.LoadTemplate(path);
}
