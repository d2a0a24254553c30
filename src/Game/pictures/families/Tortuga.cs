using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The turtle picture: its family's marker and its three classes.</summary>
public sealed class Tortuga : IPictureFamily
{
    private Tortuga() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Tortuga));
}

public sealed class TortugaControl : PictureControl<Tortuga>;

public sealed class TortugaColoreado : PictureRegion<Tortuga>;

public sealed class TortugaPaleta : PictureSwatch<Tortuga>;
