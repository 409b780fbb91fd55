/*
 * Builds a tree of template objects in memory through chainable calls; a null position or scale
 * means not set, and TemplateWriter then leaves that key out.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace CurveKick.StageForge.Output;

/// <summary>One object of a template being written: its transform, its components and its children.</summary>
public sealed class TemplateNode(string name)
{
    public string Name { get; } = name;
    public Vector3? Position { get; set; }
    public float Yaw { get; set; }
    public Vector3? Scale { get; set; }
    public List<JsonObject> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    public TemplateNode At(float x, float y, float z)
    {
        Position = new Vector3(x, y, z);
        return this;
    }

    public TemplateNode With(JsonObject component)
    {
        Components.Add(component);
        return this;
    }

    /// <summary>
    /// Returns the child, unlike At and With, which return this node, so calls chained after it act
    /// on the child.
    /// </summary>
    public TemplateNode Add(TemplateNode child)
    {
        Children.Add(child);
        return child;
    }
}
