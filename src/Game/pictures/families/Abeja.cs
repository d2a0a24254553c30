using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The bee picture: its family's marker and its three classes.</summary>
public sealed class Abeja : IPictureFamily
{
    private Abeja() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Abeja));
}

public sealed class AbejaControl : PictureControl<Abeja>;

public sealed class AbejaColoreado : PictureRegion<Abeja>;

public sealed class AbejaPaleta : PictureSwatch<Abeja>;
