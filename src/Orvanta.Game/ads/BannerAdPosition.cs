/*
 * Names the banner edges that callers can pass to an adapter.
 */
namespace Orvanta.Game.Ads;

public enum BannerAdPosition
{
    Top = 0,
    Bottom = 1,
}
