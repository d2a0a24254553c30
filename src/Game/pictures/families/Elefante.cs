using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The elephant picture: its family's marker and its three classes.</summary>
public sealed class Elefante : IPictureFamily
{
    private Elefante() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Elefante));
}

public sealed class ElefanteControl : PictureControl<Elefante>;

public sealed class ElefanteColoreado : PictureRegion<Elefante>;

public sealed class ElefantePaleta : PictureSwatch<Elefante>;
