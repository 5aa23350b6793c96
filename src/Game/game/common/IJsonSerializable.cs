/*
 * Turns state into a never-null JSON node and back; reading must accept null.
 */
using System.Text.Json.Nodes;

namespace Game.Common;

public interface IJsonSerializable
{
    JsonNode SerializeJSON();
    void DeserializeJSON(JsonNode? data);
}
