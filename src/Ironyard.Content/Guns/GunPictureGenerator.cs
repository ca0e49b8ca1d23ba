namespace Ironyard.Content.Guns;

public static class GunPictureGenerator
{
    public static int Run(string[] args) => throw new NotImplementedException("being written");
}
