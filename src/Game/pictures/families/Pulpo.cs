using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The octopus picture: its family's marker and its three classes.</summary>
public sealed class Pulpo : IPictureFamily
{
    private Pulpo() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Pulpo));
}

public sealed class PulpoControl : PictureControl<Pulpo>;

public sealed class PulpoColoreado : PictureRegion<Pulpo>;

public sealed class PulpoPaleta : PictureSwatch<Pulpo>;
