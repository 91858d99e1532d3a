/*
 * Holds a level as JSON whose parts agree: each zone's Enemy names an entry in Enemies, and
 * EnemiesCount is 2 for the two entries.
 */
namespace Ragbrawl.Content.Tests.Support;

/// <summary>A small valid level file that the level tests break one field at a time.</summary>
internal static class LevelFiles
{
    /// <summary>
    /// A raw string drops the indentation of its closing quotes, but the spacing inside a line
    /// stays and matters to text replacement.
    /// </summary>
    public const string Valid = """
        {
          "LevelNumber": 1,
          "Setting": "Street",
          "SpawnPoint": [0, 0, 0],
          "Floor": {"Center": [10, -0.5, 0], "Size": [40, 1, 6]},
          "Enemies": [
            {"Name": "Thug1", "Kind": "Thug", "Position": [9, 0, 0]},
            {"Name": "Thug2", "Kind": "Thug", "Position": [22, 0, 0]}
          ],
          "Zones": [
            {"Tag": "FightZone", "Position": [7, 1.5, 0], "Size": [1, 3, 6], "Enemy": "Thug1"},
            {"Tag": "JumpFightZone", "Position": [19, 1.5, 0], "Size": [1, 3, 6], "Enemy": "Thug2"}
          ],
          "EnemiesCount": 2,
          "IsCinematicLevel": false,
          "CinematicAnimationList": []
        }
        """;
}
