using System.Text.Json.Serialization;

namespace QuadShot.Gameplay.Editor;

/// <summary>Source-generated JSON for the editor's texts (no reflection, as the AOT build needs).</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class EditorJson : JsonSerializerContext;
