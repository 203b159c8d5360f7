using System.Numerics;
using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>One object as written in a scene or template file.</summary>
internal sealed class ObjectDef
{
    public string File = "";
    public string Name = "Object";
    public string? Tag;
    public string? Layer;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public bool HasPosition, HasScale, HasRotation;
    public string? TemplateName;
    public readonly List<ComponentDef> Components = new();
    public readonly List<ObjectDef> Children = new();
    /// <summary>Field overrides on a template copy: ("Child/Path", component type, field, value).</summary>
    public readonly List<(string path, string component, string field, JsonNode? value)> Overrides = new();
}

/// <summary>One component as written in a file: its type name and its fields as JSON.</summary>
internal sealed class ComponentDef
{
    public string Type = "";
    public readonly List<(string field, JsonNode? value)> Fields = new();
}

/// <summary>A scene of the build list.</summary>
public sealed class SceneDef
{
    /// <summary>The scene's name.</summary>
    public string Name = "";
    /// <summary>The scene file, relative to the content folder.</summary>
    public string File = "";
    internal readonly List<ObjectDef> Objects = new();
}

/// <summary>An object template that code copies (player characters, rockets, closed checkpoints...).</summary>
public sealed class Template
{
    internal Template(string name, ObjectDef root) { Name = name; Root = root; }

    /// <summary>The template's name: its file's path under templates/ without ".json".</summary>
    public string Name { get; }
    internal ObjectDef Root { get; }

    /// <summary>The name of the object a copy is given (the root's "name" in the file).</summary>
    public string ObjectName => Root.Name;

    /// <summary>A template built in code (tests): an object tree with no file behind it.</summary>
    internal static Template FromDef(string name, ObjectDef root) => new(name, root);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
