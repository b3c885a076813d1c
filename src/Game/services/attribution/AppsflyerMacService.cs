/*
 * Log-only attribution, created by the container only when the running platform's number is 0.
 */
namespace Quorvel.Tessaro.Core;

[InjectService(TargetPlatform = 0)]
[StartupService]
public class AppsflyerMacService : AppsflyerEditorService;
