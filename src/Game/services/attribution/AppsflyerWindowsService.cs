/*
 * Log-only attribution, created by the container only when the running platform's number is 7.
 */
namespace Quorvel.Tessaro.Core;

[InjectService(TargetPlatform = 7)]
[StartupService]
public class AppsflyerWindowsService : AppsflyerEditorService;
