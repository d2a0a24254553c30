using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The hedgehog picture: its family's marker and its three classes.</summary>
public sealed class Erizo : IPictureFamily
{
    private Erizo() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Erizo));
}

public sealed class ErizoControl : PictureControl<Erizo>;

public sealed class ErizoColoreado : PictureRegion<Erizo>;

public sealed class ErizoPaleta : PictureSwatch<Erizo>;
