namespace DigRace.Game.Content.Art;

/// <summary>The working part a machine part's picture shows over its cells.</summary>
public enum PartFeature
{
    /// <summary>A flywheel with its hub and spoke, over the middle of the part.</summary>
    Flywheel,
    /// <summary>A steel bit with its thread, under the part.</summary>
    Bit,
    /// <summary>A nozzle on top of the part, with its flame.</summary>
    Nozzle,
    /// <summary>A beam joining round nodes, one on each cell.</summary>
    Beam,
    /// <summary>A riveted plate.</summary>
    Plate,
}
