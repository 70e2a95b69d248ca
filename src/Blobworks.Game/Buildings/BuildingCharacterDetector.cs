using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using CharacterScripts;

namespace BuildingScripts;

/// <summary>A trigger volume of a building's area: tells the building when the character's body comes and goes.</summary>
public class BuildingCharacterDetector : Component
{
    public Building targetBuilding;

    protected override void OnTriggerEnter(Volume other)
    {
        var character = other.sceneObject.GetComponent<Character>();
        if (character != null && targetBuilding != null) targetBuilding.CharacterEnteredArea(character);
    }

    protected override void OnTriggerExit(Volume other)
    {
        var character = other.sceneObject.GetComponent<Character>();
        if (character != null && targetBuilding != null) targetBuilding.CharacterExitedArea(character);
    }
}
