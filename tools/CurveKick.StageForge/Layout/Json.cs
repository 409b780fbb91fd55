/*
 * Builds the JSON values for components, passing every coordinate through N so that it is rounded
 * to two decimals.
 */
using System.Text.Json.Nodes;

namespace CurveKick.StageForge.Layout;

/// <summary>Small helpers for component values.</summary>
internal static class Json
{
    public static JsonValue N(float v)
    {
        var r = Math.Round(v, 2);
        // Negative zero equals 0, so -0.001, which rounds to -0, is written as 0.
        if (r == 0) r = 0;
        return JsonValue.Create(r);
    }

    public static JsonArray V(float x, float y, float z) => new(N(x), N(y), N(z));

    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonObject Piece(string kind) => new() { ["type"] = "StagePiece", ["kind"] = kind };

    public static JsonObject Piece(string kind, string kit) => new() { ["type"] = "StagePiece", ["kind"] = kind, ["kit"] = kit };
}
