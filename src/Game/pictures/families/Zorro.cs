using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The fox picture: its family's marker and its three classes.</summary>
public sealed class Zorro : IPictureFamily
{
    private Zorro() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Zorro));
}

public sealed class ZorroControl : PictureControl<Zorro>;

public sealed class ZorroColoreado : PictureRegion<Zorro>;

public sealed class ZorroPaleta : PictureSwatch<Zorro>;
