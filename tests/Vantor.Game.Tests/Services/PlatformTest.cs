using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

/// <summary>A data test with a device whose data folder is a fresh temporary folder, removed afterwards.</summary>
public abstract class PlatformTest : DataTest
{
    protected readonly string DataFolder = Path.Combine(Path.GetTempPath(), "vantor-test-" + Guid.NewGuid().ToString("N"));
    protected readonly TestDevice Device;

    protected PlatformTest()
    {
        Directory.CreateDirectory(DataFolder);
        Device = new TestDevice(DataFolder);
        Engine.Services.Set<IDevice>(Device);
    }

    /// <summary>Makes the data folder unwritable: a file stands where a folder the game writes into belongs.</summary>
    protected void Block(string folderName) => File.WriteAllText(Path.Combine(DataFolder, folderName), "");

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
