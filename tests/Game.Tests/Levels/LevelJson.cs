/*
 * Builds level files as JSON text from fragments that are pasted in as given, so a test can pass
 * in broken ones on purpose.
 */
namespace ConvoyRush.Game.Tests.Levels;

/// <summary>Small level files for tests: four vehicles in the usual order, a distant finish, and whatever elements a test adds.</summary>
internal static class LevelJson
{
    public const string Vehicles = """
        [
          { "type": "Scooter", "front": "Scooter_Front", "middle": "Scooter_Middle", "back": "Scooter_Back" },
          { "type": "Bike", "front": "Bike_Front", "middle": "Bike_Middle", "back": "Bike_Back" },
          { "type": "Car", "front": "Car_Front", "middle": "Car_Middle", "back": "Car_Back" },
          { "type": "Plane", "front": "Plane_Front", "middle": "Plane_Middle", "back": "Plane_Back" }
        ]
        """;

    /// <summary>
    /// Other tests edit this text with Replace, matching pieces such as the opening of the
    /// formation section exactly. Changing the spacing or the key names here makes those edits
    /// silently do nothing, and the tests then parse a valid level.
    /// </summary>
    public static string With(string parts = "[]", string obstacles = "[]", string deposits = "[]", string gates = "[]", string finish = """{ "position": [0, 0, 900], "floorColors": ["#FF0000", "#00FF00", "#0000FF"], "flashColor": "#FFFFFF" }""") => $$"""
        {
          "sky": { "top": "#4EA8DE", "bottom": "#DFF3FF" },
          "formation": { "vehicles": {{Vehicles}} },
          "parts": {{parts}},
          "obstacles": {{obstacles}},
          "deposits": {{deposits}},
          "gates": {{gates}},
          "finish": {{finish}}
        }
        """;
}
