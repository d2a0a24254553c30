using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The egg picture: its family's marker and its three classes.</summary>
public sealed class Huevo : IPictureFamily
{
    private Huevo() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Huevo));
}

public sealed class HuevoControl : PictureControl<Huevo>;

public sealed class HuevoColoreado : PictureRegion<Huevo>;

public sealed class HuevoPaleta : PictureSwatch<Huevo>;
