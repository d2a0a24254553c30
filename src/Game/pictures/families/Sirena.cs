using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The mermaid picture: its family's marker and its three classes.</summary>
public sealed class Sirena : IPictureFamily
{
    private Sirena() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Sirena));
}

public sealed class SirenaControl : PictureControl<Sirena>;

public sealed class SirenaColoreado : PictureRegion<Sirena>;

public sealed class SirenaPaleta : PictureSwatch<Sirena>;
