using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The star picture: its family's marker and its three classes.</summary>
public sealed class Estrella : IPictureFamily
{
    private Estrella() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Estrella));
}

public sealed class EstrellaControl : PictureControl<Estrella>;

public sealed class EstrellaColoreado : PictureRegion<Estrella>;

public sealed class EstrellaPaleta : PictureSwatch<Estrella>;
