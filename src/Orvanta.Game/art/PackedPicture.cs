namespace Orvanta.Game.Art;

/// <summary>A picture as the art cache stores it: its name, size and zlib-compressed RGBA pixels.</summary>
public readonly record struct PackedPicture(string Name, int Width, int Height, byte[] Packed);
