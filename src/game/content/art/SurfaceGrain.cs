namespace DigRace.Game.Content.Art;

/// <summary>The material a block face is made of: what its picture shows under the cracks.</summary>
public enum SurfaceGrain
{
    /// <summary>Angular facets.</summary>
    Stone,
    /// <summary>Clods and pebbles.</summary>
    Soil,
    /// <summary>Fine grains in wavy bands.</summary>
    Sand,
    /// <summary>Courses of bricks in mortar.</summary>
    Brick,
    /// <summary>A dark crust over glowing veins.</summary>
    Lava,
    /// <summary>Soil under a band of blades on top.</summary>
    Grass,
}
