using Busway.Engine.Assets;

namespace Busway.Game.Ads;

/// <summary>One entry of a <see cref="CPAds"/> rotator: the picture shown and the link opened when it is tapped.</summary>
public sealed record CPAdInfo(TextureData cpImg, string linkgame);

/// <summary>One entry of a <see cref="NativeCp"/> rotator: the promoted game's store id and its picture.</summary>
public sealed record NativeData(string gamelink, TextureData ads_sprite);

/// <summary>One entry of a <see cref="BannerCp"/> rotator: the promoted game's store id, its title picture and three more.</summary>
public sealed record BannerData(string gamelink, TextureData gamebg, TextureData Image1, TextureData Image2, TextureData Image3);
