/*
 * Hands the arguments to AppCommand; its result becomes the exit code.
 */
using Ragbrawl.Cli;

return AppCommand.Run(args);
