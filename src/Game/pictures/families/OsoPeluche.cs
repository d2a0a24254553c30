using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The teddy bear picture: its family's marker and its three classes.</summary>
public sealed class OsoPeluche : IPictureFamily
{
    private OsoPeluche() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(OsoPeluche));
}

public sealed class OsoPelucheControl : PictureControl<OsoPeluche>;

public sealed class OsoPelucheColoreado : PictureRegion<OsoPeluche>;

public sealed class OsoPeluchePaleta : PictureSwatch<OsoPeluche>;
