using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The owl picture: its family's marker and its three classes.</summary>
public sealed class Buho : IPictureFamily
{
    private Buho() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Buho));
}

public sealed class BuhoControl : PictureControl<Buho>;

public sealed class BuhoColoreado : PictureRegion<Buho>;

public sealed class BuhoPaleta : PictureSwatch<Buho>;
