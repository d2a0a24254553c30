using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The dolphin picture: its family's marker and its three classes.</summary>
public sealed class Delfin : IPictureFamily
{
    private Delfin() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Delfin));
}

public sealed class DelfinControl : PictureControl<Delfin>;

public sealed class DelfinColoreado : PictureRegion<Delfin>;

public sealed class DelfinPaleta : PictureSwatch<Delfin>;
