/*
 * Gathers the colours that the workshop, shop and unlock panel builders pass to their images and
 * cells, so a change to one value here reaches each place that uses it.
 */
using DigRace.Platform.Presentation;

namespace DigRace.Game.Content;

/// <summary>The workshop's colours: grid cells, shop buttons, page dots and tabs.</summary>
public static class WorkshopLook
{
    public static readonly Color CellColor = new(0.82f, 0.88f, 0.96f, 0.9f);
    /// <summary>
    /// Shares CellColor's red, green and blue and lowers only alpha, from 0.9 to 0.35, so a
    /// disabled cell looks fainter, not recoloured.
    /// </summary>
    public static readonly Color CellOffColor = new(0.82f, 0.88f, 0.96f, 0.35f);
    public static readonly Color CellTargetColor = new(0.35f, 0.9f, 0.45f, 1f);

    public static readonly Color ButtonBackground = Color.White;
    public static readonly Color PictureBackdrop = new(0.9f, 0.92f, 0.96f);
    public static readonly Color CountBadge = new(0.25f, 0.52f, 0.95f);
    public static readonly Color PriceBadge = new(1f, 0.62f, 0.12f);
    public static readonly Color NewBadge = new(0.9f, 0.2f, 0.45f);
    public static readonly Color LockShade = new(0.1f, 0.12f, 0.2f, 0.7f);

    public static readonly Color TabColor = new(0.11f, 0.13f, 0.21f, 0.85f);
    public static readonly Color TabChosen = new(1f, 0.62f, 0.12f);
    public static readonly Color DotColor = Color.White;
    public static readonly Color StatsText = Color.White;
}
