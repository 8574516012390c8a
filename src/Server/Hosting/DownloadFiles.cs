using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace RankingServer.Hosting;

/// <summary>
/// The download folder as the static-file middleware sees it. A path ending in "/" names a folder, never a file:
/// the plain provider would report "latestversion.txt/" as the file and then fail to open it.
/// </summary>
public sealed class DownloadFiles(string folder) : IFileProvider
{
    private readonly PhysicalFileProvider _files = new(folder);

    public IFileInfo GetFileInfo(string subpath) => subpath.EndsWith('/') ? new NotFoundFileInfo(subpath) : _files.GetFileInfo(subpath);

    public IDirectoryContents GetDirectoryContents(string subpath) => _files.GetDirectoryContents(subpath);

    public IChangeToken Watch(string filter) => _files.Watch(filter);
}
