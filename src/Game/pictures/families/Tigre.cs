using Tapaleta.Game.Core;

namespace Tapaleta.Game.Pictures;

/// <summary>The tiger picture: its family's marker and its three classes.</summary>
public sealed class Tigre : IPictureFamily
{
    private Tigre() { }

    public static PictureDefinition Definition { get; } = PictureCatalogue.Get(nameof(Tigre));
}

public sealed class TigreControl : PictureControl<Tigre>;

public sealed class TigreColoreado : PictureRegion<Tigre>;

public sealed class TigrePaleta : PictureSwatch<Tigre>;
