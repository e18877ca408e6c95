using Brimvale.Engine.Content;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game;

/// <summary>One playable character of the title screen's choice.</summary>
public sealed class PlayerData
{
    public string playerName = "";
    public Template? playerPrefab;
    public Template? characterSelectModel;
    /// <summary>Dialogue pages shown under the name while the character is chosen.</summary>
    public TextDialogue[] description = [];
    public Sprite? guiDescription;
}

/// <summary>
/// The character database: entry i is character id i (a status's <c>characterId</c>, the condition
/// store's <c>playerId</c>, a slot's "PlayerID").
/// </summary>
public sealed class CharacterDataC : Component
{
    public PlayerData[] player = [new(), new(), new()];

    public bool IsCharacter(int id) => (uint)id < (uint)player.Length && player[id]?.playerPrefab is not null;
}
