using System.Text.RegularExpressions;

namespace Ironyard.Game.Tests.Layering;

/// <summary>
/// What the compiled code cannot show (a constant or a <c>nameof</c> is written in as a value), the
/// sources still do: each file's using lines and the fully qualified names in its code. A file's
/// folder is the first folder of its path below the project (a file at the top is the root).
/// </summary>
public static partial class SourceUses
{
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?<ns>[\w.]+)\s*;")]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|'(?:[^'\\]|\\.)*'")]
    private static partial Regex Literal();

    public static IEnumerable<FolderUse> Of(string projectFolder, string rootNamespace)
    {
        foreach (var path in Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(projectFolder, path).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            foreach (var use in OfFile(relative, File.ReadAllText(path), rootNamespace)) yield return use;
        }
    }

    public static IEnumerable<FolderUse> OfFile(string relativePath, string text, string rootNamespace)
    {
        var slash = relativePath.IndexOf('/');
        var from = slash < 0 ? FolderGraph.Root : relativePath[..slash];
        var qualified = new Regex(@"\b" + Regex.Escape(rootNamespace) + @"(?:\.[A-Z]\w*)+");
        var lines = text.Split('\n');
        var inComment = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = Code(lines[i], ref inComment);
            if (line.TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
            var usingLine = UsingLine().Match(line);
            var names = usingLine.Success
                ? [usingLine.Groups["ns"].Value]
                : qualified.Matches(line).Select(m => m.Value);
            foreach (var name in names)
            {
                var to = FolderGraph.FolderOf(name, rootNamespace);
                if (to != null) yield return new FolderUse(from, to, $"{relativePath}:{i + 1} names {name}");
            }
        }
    }

    /// <summary>The line without its comments and literals.</summary>
    private static string Code(string line, ref bool inComment)
    {
        var code = new System.Text.StringBuilder();
        line = Literal().Replace(line, "\"\"");
        for (var i = 0; i < line.Length; i++)
        {
            if (inComment)
            {
                if (line[i] == '*' && i + 1 < line.Length && line[i + 1] == '/') { inComment = false; i++; }
                continue;
            }
            if (line[i] == '/' && i + 1 < line.Length && line[i + 1] == '/') break;
            if (line[i] == '/' && i + 1 < line.Length && line[i + 1] == '*') { inComment = true; i++; continue; }
            code.Append(line[i]);
        }
        return code.ToString();
    }
}
