using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The frog picture: its family's marker and its three classes.</summary>
public sealed class Rana : IPictureFamily
{
    private Rana() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Rana));
}

public sealed class RanaControl : PictureControl<Rana>;

public sealed class RanaColoreado : PictureRegion<Rana>;

public sealed class RanaPaleta : PictureSwatch<Rana>;
