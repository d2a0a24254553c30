using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The rabbit picture: its family's marker and its three classes.</summary>
public sealed class Conejo : IPictureFamily
{
    private Conejo() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Conejo));
}

public sealed class ConejoControl : PictureControl<Conejo>;

public sealed class ConejoColoreado : PictureRegion<Conejo>;

public sealed class ConejoPaleta : PictureSwatch<Conejo>;
