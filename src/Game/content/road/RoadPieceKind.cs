namespace Overtake.Game;

/// <summary>The look of one road piece: which scenery it carries and whether it runs through a tunnel.</summary>
internal readonly record struct RoadPieceKind(string Word, bool Night, int Variant, bool Tunnel)
{
    /// <summary>The template name inside its folder.</summary>
    public string TemplateName => Tunnel ? "tunnel_" + Variant : "road_" + Variant;
}
