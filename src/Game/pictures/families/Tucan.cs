using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The toucan picture: its family's marker and its three classes.</summary>
public sealed class Tucan : IPictureFamily
{
    private Tucan() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Tucan));
}

public sealed class TucanControl : PictureControl<Tucan>;

public sealed class TucanColoreado : PictureRegion<Tucan>;

public sealed class TucanPaleta : PictureSwatch<Tucan>;
