using System.Text.Json.Nodes;

namespace Game.Common;

/// <summary>A part of an <see cref="Entity"/> that is saved and loaded with it.</summary>
public class EntityModule : Behaviour, ISaveLoad, IJsonSerializable
{
    public Entity? owner { get; protected set; }

    public virtual void Initialize(Entity entity) => owner = entity;
    public virtual JsonNode SerializeJSON() => new JsonObject();
    public virtual void DeserializeJSON(JsonNode? data) { }
    public virtual void Save() { }
    public virtual void Load() { }
}
