namespace Ironyard.Content.Audio;

public static class SoundGenerator
{
    public static int Run(string[] args) => throw new NotImplementedException("being written");
}
