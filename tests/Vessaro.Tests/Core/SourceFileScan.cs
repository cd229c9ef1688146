using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Vessaro.Tests.Core;

/// <summary>
/// Reads the game's source files for their layout: the top-level types a file declares, which of them are
/// public, and the namespace it puts them in. Syntax only, so a part of a partial type that leaves out
/// <c>public</c> counts as not public here.
/// </summary>
public static class SourceFileScan
{
    /// <summary>One source file: its path below src/Vessaro ("/" separated), its namespace and its top-level types.</summary>
    public sealed record SourceFile(string Path, string? Namespace, IReadOnlyList<TopType> Types)
    {
        /// <summary>The file name without ".cs".</summary>
        public string Stem => System.IO.Path.GetFileNameWithoutExtension(Path);
    }

    /// <summary>A type declared outside every other type; <see cref="Name"/> has no generic arity.</summary>
    public sealed record TopType(string Name, bool IsPublic, bool IsPartial);

    public static SourceFile Read(string path, string text)
    {
        var root = CSharpSyntaxTree.ParseText(text).GetCompilationUnitRoot();
        var namespaces = root.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().Select(n => n.Name.ToString()).Distinct().ToList();
        var types = root.DescendantNodes(n => n is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax)
            .OfType<MemberDeclarationSyntax>()
            .Select(Top)
            .OfType<TopType>()
            .ToList();
        return new SourceFile(path, namespaces.Count == 1 ? namespaces[0] : null, types);
    }

    /// <summary>
    /// What breaks "one public type per file, named after it": more than one top-level public type, or one
    /// that is not the file's name, nor the first part of a partial type's "&lt;Type&gt;.&lt;Part&gt;.cs".
    /// </summary>
    public static string? OneTypeFault(SourceFile file)
    {
        var open = file.Types.Where(t => t.IsPublic).ToList();
        if (open.Count > 1)
            return $"{file.Path} declares {open.Count} public types ({string.Join(", ", open.Select(t => t.Name))}): give each its own file";
        if (open.Count == 0) return null;
        var type = open[0];
        if (file.Stem == type.Name || (type.IsPartial && file.Stem.StartsWith(type.Name + ".", StringComparison.Ordinal))) return null;
        return type.IsPartial
            ? $"{file.Path} declares {type.Name}: name it {type.Name}.cs or {type.Name}.<Part>.cs"
            : $"{file.Path} declares {type.Name}: name it {type.Name}.cs";
    }

    /// <summary>
    /// The files whose namespace is not their top-level folder's ("Actors/..." in Vessaro.Actors): a part file
    /// "&lt;Type&gt;.&lt;Part&gt;.cs" may instead take the namespace of the file "&lt;Type&gt;.cs" that declares its type.
    /// </summary>
    public static IEnumerable<string> NamespaceFaults(IReadOnlyCollection<SourceFile> files)
    {
        var byStem = files.GroupBy(f => f.Stem).ToDictionary(g => g.Key, g => g.Select(f => f.Namespace).ToHashSet());
        foreach (var file in files)
        {
            var slash = file.Path.IndexOf('/');
            var expected = slash < 0 ? "Vessaro" : "Vessaro." + file.Path[..slash];
            if (file.Namespace == expected) continue;
            var dot = file.Stem.IndexOf('.');
            if (dot > 0 && file.Namespace != null && byStem.TryGetValue(file.Stem[..dot], out var owner) && owner.Contains(file.Namespace)
                && file.Types.Any(t => t.IsPartial && t.Name == file.Stem[..dot]))
                continue;
            yield return file.Namespace == null
                ? $"{file.Path} has no single namespace: put it in {expected}"
                : $"{file.Path} is in {file.Namespace}: its folder is {expected}";
        }
    }

    private static TopType? Top(MemberDeclarationSyntax member) => member switch
    {
        BaseTypeDeclarationSyntax t => new TopType(t.Identifier.Text, IsPublic(t.Modifiers), t.Modifiers.Any(SyntaxKind.PartialKeyword)),
        DelegateDeclarationSyntax d => new TopType(d.Identifier.Text, IsPublic(d.Modifiers), false),
        _ => null,
    };

    private static bool IsPublic(SyntaxTokenList modifiers) => modifiers.Any(SyntaxKind.PublicKeyword);
}
